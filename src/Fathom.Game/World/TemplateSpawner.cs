using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Places one level template per depth band as a child of its own object, trying not to repeat the previous
/// run's pick, and stacks endless templates below the deepest band. Published as <see cref="TS"/>.
/// </summary>
public sealed class TemplateSpawner : Behaviour
{
    public const float EndlessStep = 346.7f;
    public const float Level3_5Height = 1116.7f;

    /// <summary>At most this many endless templates are held; the oldest goes when another is placed.</summary>
    public const int MaxEndlessTemplates = 3;

    /// <summary>
    /// A diver who crosses a marker up and down asks for templates while still inside the oldest one; it is then
    /// kept a little longer, but never more than this many are held.
    /// </summary>
    public const int HardEndlessLimit = 5;

    /// <summary>This host's TemplateSpawner, published in the slot of the component's host.</summary>
    public static TemplateSpawner? TS
    {
        get => GameSlots.Current?.TS;
        set { if (GameSlots.For(value) is { } slots) slots.TS = value; }
    }

    public ObjectTemplate[] Level1 = [];
    public ObjectTemplate[] Level1_5 = [];
    public ObjectTemplate[] Level2 = [];
    public ObjectTemplate[] Level2_5 = [];
    public ObjectTemplate[] Level3 = [];
    public ObjectTemplate[] Level3_5 = [];

    /// <summary>The surface, the boat and the water down to band 1: the first child, placed again by the run's reset.</summary>
    public ObjectTemplate? OpeningStretch;

    internal float LastLvlHeight;

    private SceneObject? _destroyTarget;
    private readonly SceneObject?[] _endless = new SceneObject?[HardEndlessLimit];
    private int _endlessCount;

    /// <summary>Told of every placed template by name (headless reports).</summary>
    internal static Action<string>? Placed
    {
        get => GameSlots.Current?.TemplatePlaced;
        set { if (GameSlots.Current is { } slots) slots.TemplatePlaced = value; }
    }

    protected override void OnCreate() => TS = this;

    /// <summary>Places the template of the diver's band, or the next endless template in the endless band.</summary>
    public void GenerateMap()
    {
        Player? p = Player.instance;
        GameManager? gm = GameManager.GM;
        if (p is null || gm is null) return;
        if (p.Endless)
        {
            GenerateEndless();
            return;
        }
        double level = p.Level;
        if (level == 1)
        {
            int c = Pick(ref gm.PrevLevel1, 1, 5, 5);
            Place(Level1, gm.TutorialPassed ? c - 1 : 0, 2145.74f);
        }
        else if (level == 1.5) Place(Level1_5, Pick(ref gm.PrevLevel1_5, 1, 5, 5) - 1, 2023.0f);
        else if (level == 2) Place(Level2, Pick(ref gm.PrevLevel2, 1, 5, 5) - 1, 1870.0f);
        else if (level == 2.5) Place(Level2_5, Pick(ref gm.PrevLevel2_5, 1, 5, 5) - 1, 1671.2f);
        else if (level == 3) Place(Level3, Pick(ref gm.PrevLevel3, 1, 5, 5) - 1, 1422.5f);
        else if (level == 3.5)
        {
            Place(Level3_5, Pick(ref gm.PrevLevel3_5, 0, Level3_5.Length - 1, 3), Level3_5Height);
            LastLvlHeight = Level3_5Height;
        }
    }

    /// <summary>The endless step: the next template a fixed step below the last one.</summary>
    public void GenerateEndless()
    {
        GameManager? gm = GameManager.GM;
        if (gm is null) return;
        LastLvlHeight -= EndlessStep;
        SceneObject? placed = Place(Level3_5, Pick(ref gm.PrevLevel3_5, 0, Level3_5.Length - 1, 5), LastLvlHeight);
        if (placed is not null) KeepEndless(placed);
    }

    /// <summary>Removes, shortly afterwards, the template that is the first child now (the stretch a checkpoint dive skipped).</summary>
    public void DestroyPrevLevel()
    {
        _destroyTarget = Object.ChildCount > 0 ? Object.GetChild(0) : null;
        Invoke(Destr, 0.025f);
    }

    /// <summary>Removes the child that was first when <see cref="DestroyPrevLevel"/> was called, if it is still there.</summary>
    public void Destr()
    {
        SceneObject? target = _destroyTarget;
        _destroyTarget = null;
        if (target is not null && target.IsLive && target.Parent == Object) Host.Objects.Remove(target);
    }

    /// <summary>Places the opening stretch as the first child (the scene and the run's reset call it).</summary>
    public void PlaceOpening()
    {
        Array.Clear(_endless);
        _endlessCount = 0;
        _destroyTarget = null;
        if (OpeningStretch is null) return;
        SceneObject o = Host.Spawn(OpeningStretch, Vector3.Zero, 0f, Object);
        o.Transform.Position = Vector3.Zero;
    }

    private int Pick(ref int prev, int min, int max, int tries)
    {
        int c = Draw(min, max);
        for (int i = 0; i < tries; i++)
        {
            if (c == prev)
            {
                c = Draw(min, max);
                continue;
            }
            prev = c;
            GameManager.GM?.Save();
            break;
        }
        return c;
    }

    private int Draw(int min, int max) => Host.Random.Range(min, max + 1);

    private SceneObject? Place(ObjectTemplate[] templates, int index, float height)
    {
        if ((uint)index >= (uint)templates.Length) return null;
        ObjectTemplate t = templates[index];
        SceneObject o = Host.Spawn(t, Vector3.Zero, 0f, Object);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        Placed?.Invoke(t.Name);
        return o;
    }

    private void KeepEndless(SceneObject placed)
    {
        // Drop entries the reset or anything else already removed.
        int w = 0;
        for (int i = 0; i < _endlessCount; i++)
        {
            SceneObject? e = _endless[i];
            if (e is not null && e.IsLive && e.Parent == Object) _endless[w++] = e;
        }
        for (int i = w; i < _endlessCount; i++) _endless[i] = null;
        _endlessCount = w;
        while (_endlessCount >= MaxEndlessTemplates && (_endlessCount >= HardEndlessLimit || FarAboveDiver(_endless[0]!)))
        {
            Host.Objects.Remove(_endless[0]!);
            for (int i = 1; i < _endlessCount; i++) _endless[i - 1] = _endless[i];
            _endless[--_endlessCount] = null;
        }
        _endless[_endlessCount++] = placed;
    }

    /// <summary>Whether a template's bottom is well above the diver (out of sight), so it can go.</summary>
    private static bool FarAboveDiver(SceneObject template)
    {
        Player? p = Player.instance;
        if (p is null) return true;
        float bottom = template.Transform.Position.Y - EndlessStep;
        return bottom > p.Transform.Position.Y + 20f;
    }

    /// <summary>The endless templates held now, oldest first (tests).</summary>
    internal int EndlessCount => _endlessCount;
}
