using System.Numerics;
using System.Text.Json;
using Fathom.Game.Content.Templates;

namespace Fathom.Game.Tests.LevelContent;

/// <summary>An axis-aligned box in template coordinates.</summary>
public readonly record struct Area(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Area Around(float x, float y, float halfW, float halfH) => new(x - halfW, y - halfH, x + halfW, y + halfH);

    public Area Inflate(float d) => new(MinX - d, MinY - d, MaxX + d, MaxY + d);

    public bool Overlaps(Area o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    public override string ToString() => $"x {MinX:0.##}..{MaxX:0.##}, y {MinY:0.##}..{MaxY:0.##}";
}

/// <summary>A creature's reach: the area its body can sweep, how wide the body is, and its top speed.</summary>
public sealed record Reach(string Where, Area Area, float BodyWidth, float Speed)
{
    /// <summary>How far its reach rises above where it can be when it wakes (a hunter swimming off upwards).</summary>
    public float Rise { get; init; }
}

/// <summary>
/// What a level template asks of the diver, read from its file: the static hazards as boxes, the area each
/// creature can sweep, the pickups, and a row-by-row scan of the free water between the side walls.
/// </summary>
public sealed class Passability
{
    /// <summary>Inner faces of the side walls.</summary>
    public const float WallX = 3.9f;

    /// <summary>Twice the diver's width: the narrowest gap a template may leave.</summary>
    public const float MinGap = 1.0f;

    /// <summary>The diver's top speed; every creature must be slower, so a way can always be kept.</summary>
    public const float DiverTopSpeed = 6f;

    public const float RowStep = 0.05f;

    /// <summary>How far above a creature the diver can be when the creature wakes (the view plus the wake stretch).</summary>
    public const float WakeReach = 21f;

    public Passability(LevelTemplate t)
    {
        Template = t;
        foreach (LevelEntry e in t.Entries)
            if (e.Kind == "Light") Lights.Add(Box(e, F(e, "w"), F(e, "h")));
        foreach (LevelEntry e in t.Entries) Read(e);
    }

    public LevelTemplate Template { get; }
    public List<(string Where, Area Area)> Hazards { get; } = new();
    public List<Reach> Creatures { get; } = new();
    public List<(string Where, Area Area)> Pickups { get; } = new();
    public List<Area> Lights { get; } = new();
    public List<string> Problems { get; } = new();

    private static float F(LevelEntry e, string name, float? fallback = null)
    {
        if (e.Values.TryGetValue(name, out JsonElement v)) return v.GetSingle();
        return fallback ?? throw new InvalidOperationException($"{e.Where}: no '{name}'");
    }

    private static bool B(LevelEntry e, string name) => e.Values.TryGetValue(name, out JsonElement v) && v.GetBoolean();

    /// <summary>The bounding box of a w x h box turned by the entry's rotation.</summary>
    private static Area Box(LevelEntry e, float w, float h)
    {
        float r = e.Rotation * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        return Area.Around(e.X, e.Y, 0.5f * (w * c + h * s), 0.5f * (w * s + h * c));
    }

    private Area? LightAround(float x, float y)
    {
        foreach (Area l in Lights)
            if (x >= l.MinX && x <= l.MaxX && y >= l.MinY && y <= l.MaxY) return l;
        return null;
    }

    private void Read(LevelEntry e)
    {
        switch (e.Kind)
        {
            case "Rock":
            case "Wall":
            case "Coral":
                Hazards.Add((e.Where, Box(e, F(e, "w"), F(e, "h"))));
                break;
            case "Laser":
                AddBeam(e);
                break;
            case "Pearl":
                Pickups.Add((e.Where, Area.Around(e.X, e.Y, KindRegistry.PearlRadius, KindRegistry.PearlRadius)));
                break;
            case "BigPearl":
                Pickups.Add((e.Where, Area.Around(e.X, e.Y, KindRegistry.BigPearlRadius, KindRegistry.BigPearlRadius)));
                break;
            case "Chest":
                Pickups.Add((e.Where, Area.Around(e.X, e.Y, KindRegistry.ChestSize.X / 2, KindRegistry.ChestSize.Y / 2)));
                break;
            case "LeftRightEnemy":
            {
                KindRegistry.CreatureLook look = e.Values.TryGetValue("creature", out JsonElement c) && c.GetString() == "shark"
                    ? KindRegistry.SharkLook : KindRegistry.FishLook;
                // Wall to wall: the whole width at its height.
                Creatures.Add(new Reach(e.Where, new Area(-WallX, e.Y - look.Height / 2, WallX, e.Y + look.Height / 2), look.Width, F(e, "speed")));
                break;
            }
            case "Stingray":
            case "ZigZagEnemy":
            {
                KindRegistry.CreatureLook look = e.Kind == "Stingray" ? KindRegistry.StingrayLook : KindRegistry.SquidLook;
                float speed = F(e, "speed");
                // Bounds are checked before each step's move, so each may be overshot by a step's travel.
                float over = speed * 0.02f + 0.05f;
                float ud = F(e, "upDown");
                var a = new Area(e.X - F(e, "left") - look.Width / 2 - over, e.Y - ud - look.Height / 2 - over,
                    e.X + F(e, "right") + look.Width / 2 + over, e.Y + ud + look.Height / 2 + over);
                Creatures.Add(new Reach(e.Where, a, look.Width, speed));
                break;
            }
            case "RotateEnemy":
            {
                KindRegistry.CreatureLook look = KindRegistry.TurtleLook;
                float speed = F(e, "speed");
                float radius = speed * 360f / (100f * 2f * MathF.PI);
                float r = e.Rotation * MathF.PI / 180f;
                // The centre lies to the left of its heading when it turns counter-clockwise, else to the right.
                Vector2 side = B(e, "goingLeft") ? new Vector2(-MathF.Cos(r), -MathF.Sin(r)) : new Vector2(MathF.Cos(r), MathF.Sin(r));
                Vector2 centre = new Vector2(e.X, e.Y) + side * radius;
                float half = MathF.Max(look.Width, look.Height) / 2;
                Creatures.Add(new Reach(e.Where, Area.Around(centre.X, centre.Y, radius + half, radius + half), look.Width, speed));
                break;
            }
            case "Inf_Enemy":
            {
                KindRegistry.CreatureLook look = KindRegistry.EelLook;
                float step = F(e, "speed"), turn = F(e, "rotatingSpeed"), limit = F(e, "limit");
                Area a = SimulateArcs(e.X, e.Y, e.Rotation, step, turn, limit, F(e, "timer", 0f), B(e, "goingLeft"));
                Creatures.Add(new Reach(e.Where, a.Inflate(MathF.Max(look.Width, look.Height) / 2), look.Width, step / 0.02f));
                break;
            }
            case "DownUpEnemy":
            {
                KindRegistry.CreatureLook look = KindRegistry.JellyLook;
                Area body = Area.Around(e.X, e.Y, look.Width / 2, look.Height / 2);
                if (LightAround(e.X, e.Y) is { } light)
                {
                    // It moves only while lit, so it stops at the light's edge.
                    Area a = B(e, "down") ? body with { MinY = light.MinY - look.Height / 2 } : body with { MaxY = light.MaxY + look.Height / 2 };
                    Creatures.Add(new Reach(e.Where, a, look.Width, F(e, "speed")));
                }
                else
                {
                    Hazards.Add((e.Where, body));
                }
                break;
            }
            case "Gulper":
            {
                // It lunges out of its wall and back along a fixed line: its whole lunge counts as a rock, so a way
                // past it stays open whenever it strikes.
                KindRegistry.CreatureLook look = KindRegistry.GulperLook;
                float tip = e.X + (B(e, "goingLeft") ? -F(e, "reach") : F(e, "reach"));
                Hazards.Add((e.Where, new Area(MathF.Min(e.X, tip) - look.Width / 2, e.Y - look.Height / 2,
                    MathF.Max(e.X, tip) + look.Width / 2, e.Y + look.Height / 2)));
                break;
            }
            case "ChaserEnemy":
            {
                KindRegistry.CreatureLook look = KindRegistry.AnglerLook;
                float half = MathF.Max(look.Width, look.Height) / 2;
                if (LightAround(e.X, e.Y) is { } light)
                {
                    // It hunts inside its light; once its budget is spent it swims off upwards, towards the
                    // surface, through the water the diver comes down by. It wakes ahead of the view, with the diver
                    // at most WakeReach above it, and what lies higher the diver has passed by then.
                    Area a = light.Inflate(half);
                    Creatures.Add(new Reach(e.Where, a with { MaxY = a.MaxY + WakeReach }, look.Width, F(e, "speed")) { Rise = WakeReach });
                }
                else
                    Hazards.Add((e.Where, Area.Around(e.X, e.Y, half, half)));
                break;
            }
        }
    }

    private void AddBeam(LevelEntry e)
    {
        Vector2 a = new(e.X, e.Y), b = new(F(e, "x2"), F(e, "y2"));
        Hazards.Add((e.Where, Area.Around(a.X, a.Y, 0.25f, 0.25f)));
        Hazards.Add((e.Where, Area.Around(b.X, b.Y, 0.25f, 0.25f)));
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.1f));
        float t = KindRegistry.LaserThickness / 2;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = Vector2.Lerp(a, b, i / (float)n), q = Vector2.Lerp(a, b, (i + 1) / (float)n);
            Hazards.Add((e.Where, new Area(MathF.Min(p.X, q.X) - t, MathF.Min(p.Y, q.Y) - t, MathF.Max(p.X, q.X) + t, MathF.Max(p.Y, q.Y) + t)));
        }
    }

    /// <summary>Where an arc swimmer goes: its own law, run for a minute of steps.</summary>
    public static Area SimulateArcs(float x, float y, float rotation, float step, float turn, float limit, float timer, bool left)
    {
        float minX = x, maxX = x, minY = y, maxY = y;
        for (int i = 0; i < 3000; i++)
        {
            timer += 0.02f;
            rotation += left ? -turn : turn;
            float r = rotation * MathF.PI / 180f;
            x += -MathF.Sin(r) * step;
            y += MathF.Cos(r) * step;
            if (timer >= limit) { left = !left; timer = 0f; }
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new Area(minX, minY, maxX, maxY);
    }

    /// <summary>The free stretches of a row past the static hazards, left to right.</summary>
    public List<(float A, float B)> FreeAt(float y)
    {
        var blocked = new List<(float A, float B)>();
        foreach ((_, Area h) in Hazards)
            if (y >= h.MinY && y <= h.MaxY) blocked.Add((h.MinX, h.MaxX));
        blocked.Sort();
        var free = new List<(float A, float B)>();
        float x = -WallX;
        foreach ((float a, float b) in blocked)
        {
            if (a > x) free.Add((x, MathF.Min(a, WallX)));
            x = MathF.Max(x, b);
            if (x >= WallX) break;
        }
        if (x < WallX) free.Add((x, WallX));
        free.RemoveAll(f => f.B - f.A <= 0f);
        return free;
    }

    /// <summary>
    /// Scans the template from its top to its bottom. Each row must keep a gap of <see cref="MinGap"/> that joins
    /// the gaps of the row above by as much; and within such a gap, whatever the creatures reaching into it do, a
    /// piece of at least that width stays free at every moment (n bodies split a gap into at most n + 1 pieces).
    /// </summary>
    public void Scan()
    {
        List<(float A, float B)> reachable = [(-WallX, WallX)];
        int rows = (int)(Template.Length / RowStep);
        for (int i = 0; i <= rows; i++)
        {
            float y = -i * RowStep;
            var next = new List<(float A, float B)>();
            foreach ((float a, float b) in FreeAt(y))
            {
                if (b - a < MinGap) continue;
                foreach ((float ra, float rb) in reachable)
                    if (MathF.Min(b, rb) - MathF.Max(a, ra) >= MinGap) { next.Add((a, b)); break; }
            }
            if (next.Count == 0)
            {
                Problems.Add($"{Template.File}: no way through at y = {y:0.00} (free: {Show(FreeAt(y))})");
                return;
            }
            bool anyOpen = false;
            foreach ((float a, float b) in next)
            {
                float used = 0f;
                int n = 0;
                foreach (Reach c in Creatures)
                    if (y >= c.Area.MinY && y <= c.Area.MaxY && c.Area.MinX < b && c.Area.MaxX > a) { used += c.BodyWidth; n++; }
                if ((b - a - used) / (n + 1) >= MinGap) { anyOpen = true; break; }
            }
            if (!anyOpen)
            {
                Problems.Add($"{Template.File}: at y = {y:0.00} the creatures can close every gap ({Show(next)})");
                return;
            }
            reachable = next;
        }
    }

    private static string Show(List<(float A, float B)> l) => string.Join(", ", l.Select(f => $"{f.A:0.##}..{f.B:0.##}"));
}
