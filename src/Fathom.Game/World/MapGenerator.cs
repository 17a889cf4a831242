using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Lays a grid of tiles centred on the origin and scatters trees over cells picked by a seeded shuffle, so one
/// seed always gives one layout. Everything it places hangs under one "GeneratedMap" holder, rebuilt on each run.
/// </summary>
public sealed class MapGenerator : Behaviour
{
    public const string HolderName = "GeneratedMap";

    /// <summary>A grid cell.</summary>
    public readonly struct Coordinate
    {
        public readonly int x;
        public readonly int y;

        public Coordinate(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        public override string ToString() => $"({x}, {y})";
    }

    public ObjectTemplate? EmptyTemplate;
    public ObjectTemplate? TreeTemplate;
    public Vector2 sizeOfMap;
    public int obstacleCount;
    public float OutlinePercent;

    private List<Coordinate> allTileCoords = new();
    private Queue<Coordinate> shuffledTileCoords = new();

    public int Seed = 10;

    /// <summary>Every cell of the last run, columns first.</summary>
    public IReadOnlyList<Coordinate> AllTileCoords => allTileCoords;

    protected override void Start() => GenerateMap();

    public void GenerateMap()
    {
        allTileCoords = new List<Coordinate>();
        for (int x = 0; x < sizeOfMap.X; x++)
            for (int y = 0; y < sizeOfMap.Y; y++)
                allTileCoords.Add(new Coordinate(x, y));

        shuffledTileCoords = new Queue<Coordinate>(Utility.ShuffleArray(allTileCoords.ToArray(), Seed));

        SceneObject? old = Object.FindChild(HolderName);
        if (old is not null) Host.Objects.RemoveNow(old);
        SceneObject holder = Host.CreateObject(HolderName, Object);

        if (EmptyTemplate is not null)
        {
            float s = 1f - OutlinePercent;
            foreach (Coordinate c in allTileCoords)
            {
                SceneObject tile = Host.Spawn(EmptyTemplate, CoordToPosition(c.x, c.y), 0f, Object);
                tile.Transform.LocalScale = new Vector3(s, s, s);
                tile.SetParent(holder, worldPositionStays: true);
            }
        }

        // An empty grid has nothing to draw from: no tree, whatever the count asks.
        if (TreeTemplate is null || shuffledTileCoords.Count == 0) return;
        for (int i = 0; i < obstacleCount; i++)
        {
            Coordinate c = GetRandomCoord();
            Host.Spawn(TreeTemplate, CoordToPosition(c.x, c.y), 0f, holder);
        }
    }

    public Vector3 CoordToPosition(int x, int y) =>
        new(-sizeOfMap.X / 2f + 0.5f + x, -sizeOfMap.Y / 2f + 0.5f + y, 0f);

    /// <summary>The next cell of the shuffled cycle; it goes to the back, so the cycle wraps.</summary>
    public Coordinate GetRandomCoord()
    {
        if (shuffledTileCoords.Count == 0)
            throw new InvalidOperationException($"{nameof(MapGenerator)} on '{Object.Name}' has no cells to pick from; its grid is empty.");
        Coordinate c = shuffledTileCoords.Dequeue();
        shuffledTileCoords.Enqueue(c);
        return c;
    }
}
