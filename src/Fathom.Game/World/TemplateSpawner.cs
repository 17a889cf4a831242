using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Enemies;
using Fathom.Host.Platform;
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

    /// <summary>A band not yet passed draws from its first this many templates only; its harder ones join once it is.</summary>
    public const int FirstTemplates = 5;

    /// <summary>The endless band draws from this many of band 3.5's templates at a time, a window sliding towards the hardest.</summary>
    public const int EndlessWindow = 8;

    /// <summary>The window moves one template on after this many endless templates.</summary>
    public const int EndlessTemplatesPerStep = 3;

    /// <summary>
    /// No look (a template, plain or mirrored) comes back within this many placements: more than the diver passes
    /// in ten minutes at top speed (346.7 units at 6 units a second is about 58 s a template).
    /// </summary>
    public const int RecentLooks = 11;

    /// <summary>Creatures of the k-th endless template swim 2 % faster per template, up to a quarter faster...</summary>
    public const float EndlessSpeedUpPerTemplate = 0.02f, MaxEndlessSpeedUp = 1.25f;

    /// <summary>...but never faster than this, well under the diver's top speed, so a way through can still be kept.</summary>
    public const float MaxEndlessCreatureSpeed = 4.4f;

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

    /// <summary>Band 3.5's templates seen in a mirror, in the same order; the endless band may place these instead.</summary>
    public ObjectTemplate[] Level3_5Mirrored = [];

    /// <summary>The surface, the boat and the water down to band 1: the first child, placed again by the run's reset.</summary>
    public ObjectTemplate? OpeningStretch;

    internal float LastLvlHeight;

    private SceneObject? _destroyTarget;
    private readonly SceneObject?[] _endless = new SceneObject?[HardEndlessLimit];
    private int _endlessCount;

    /// <summary>
    /// Set for the daily dive: its template picks come from this date-seeded source alone, draw from every
    /// template of a band, and leave the stored previous picks alone, so every player gets the same water that day.
    /// </summary>
    public HostRandom? DailyRandom { get; private set; }

    /// <summary>The daily dive's water from its seed, or (null) the player's own again.</summary>
    public void UseDailyWater(int? seed)
    {
        DailyRandom = seed is { } s ? new HostRandom(s) : null;
        if (seed is not null) Array.Fill(_recentLooks, -1);
    }

    // The looks placed last (template index x 2, + 1 when mirrored), oldest overwritten first; -1 is empty.
    private readonly int[] _recentLooks = NoLooks();
    private int _recentNext;
    // Every behaviour of a deep template (a few hundred): sized so that no endless placement grows it.
    private readonly List<Behaviour> _creatures = new(1024);

    /// <summary>Told of every placed template by name (headless reports).</summary>
    internal static Action<string>? Placed
    {
        get => GameSlots.Current?.TemplatePlaced;
        set { if (GameSlots.Current is { } slots) slots.TemplatePlaced = value; }
    }

    /// <summary>Room for the placed templates: the opening, every band's, the endless ones, with a margin.</summary>
    private const int MostPlaced = 32;

    protected override void OnCreate()
    {
        TS = this;
        // The templates are placed under the spawner's object: a dive that held more of them than any before grew
        // its child list in that placement's frame.
        Object.ReserveChildren(MostPlaced);
    }

    /// <summary>
    /// At scene load: a kept copy of every band's template (and mirror), so that no placement in a dive builds one.
    /// A band's template is placed once a dive and an endless look never twice within the recent ones, so one copy
    /// of each is enough; should a second be wanted at once, it is built then.
    /// </summary>
    public void PrepareCopies()
    {
        PrepareAll(Level1);
        PrepareAll(Level1_5);
        PrepareAll(Level2);
        PrepareAll(Level2_5);
        PrepareAll(Level3);
        PrepareAll(Level3_5);
        PrepareAll(Level3_5Mirrored);
    }

    private void PrepareAll(ObjectTemplate[] templates)
    {
        foreach (ObjectTemplate t in templates) Host.Prepare(t);
    }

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
            int c = Pick(ref gm.PrevLevel1, 1, Drawable(Level1, gm.Level1Passed), 5);
            Place(Level1, gm.TutorialPassed || DailyRandom is not null ? c - 1 : 0, 2145.74f);
        }
        else if (level == 1.5) Place(Level1_5, Pick(ref gm.PrevLevel1_5, 1, Drawable(Level1_5, gm.Level1_5Passed), 5) - 1, 2023.0f);
        else if (level == 2) Place(Level2, Pick(ref gm.PrevLevel2, 1, Drawable(Level2, gm.Level2Passed), 5) - 1, 1870.0f);
        else if (level == 2.5) Place(Level2_5, Pick(ref gm.PrevLevel2_5, 1, Drawable(Level2_5, gm.Level2_5Passed), 5) - 1, 1671.2f);
        else if (level == 3) Place(Level3, Pick(ref gm.PrevLevel3, 1, Drawable(Level3, gm.Level3Passed), 5) - 1, 1422.5f);
        else if (level == 3.5)
        {
            int n = gm.Level3_5Passed ? Level3_5.Length : Math.Min(FirstTemplates, Level3_5.Length);
            int c = Pick(ref gm.PrevLevel3_5, 0, n - 1, 3);
            Place(Level3_5, c, Level3_5Height);
            Remember(c * 2);
            LastLvlHeight = Level3_5Height;
        }
    }

    /// <summary>
    /// How many of a band's templates the draw covers: the first five (the easier ones, as the files rise in
    /// difficulty) until the player has passed the band once, then all of them. Never fewer than five, so a short
    /// array behaves as before (an index past its end places nothing).
    /// </summary>
    private int Drawable(ObjectTemplate[] templates, bool passed) =>
        (passed || DailyRandom is not null) && templates.Length > FirstTemplates ? templates.Length : FirstTemplates;

    /// <summary>The endless step: the next template a fixed step below the last one.</summary>
    public void GenerateEndless()
    {
        GameManager? gm = GameManager.GM;
        if (gm is null) return;
        LastLvlHeight -= EndlessStep;
        int k = EndlessNumber(LastLvlHeight);
        int look = PickLook(k);
        if (look < 0) return;
        int index = look / 2;
        if (DailyRandom is null)
        {
            gm.PrevLevel3_5 = index;
            gm.Save();
        }
        bool mirrored = (look & 1) == 1;
        SceneObject? placed = Place(mirrored ? Level3_5Mirrored : Level3_5, index, LastLvlHeight);
        if (placed is null) return;
        Remember(look);
        SpeedUp(placed, SpeedUpAt(k));
        KeepEndless(placed);
    }

    /// <summary>Which endless template of the column a height holds: 1 for the first below band 3.5.</summary>
    public static int EndlessNumber(float height) => Math.Max(1, (int)MathF.Round((Level3_5Height - height) / EndlessStep));

    /// <summary>How much faster the creatures of the k-th endless template swim.</summary>
    public static float SpeedUpAt(int k) => MathF.Min(MaxEndlessSpeedUp, 1f + EndlessSpeedUpPerTemplate * k);

    /// <summary>The first template index of the endless band's window for the k-th template.</summary>
    public static int WindowStart(int k, int count) =>
        Math.Clamp((k - 1) / EndlessTemplatesPerStep, 0, Math.Max(0, count - EndlessWindow));

    /// <summary>
    /// Draws a look for the k-th endless template: any template of the window, plain or mirrored, that was not one
    /// of the recent looks. Should the window be too small for that (a short array), any look but the last will do,
    /// and with a single look, that one. -1 when there is nothing to place.
    /// </summary>
    private int PickLook(int k)
    {
        int n = Level3_5.Length;
        if (n == 0) return -1;
        int start = WindowStart(k, n), end = Math.Min(n, start + EndlessWindow);
        int sides = Level3_5Mirrored.Length == n ? 2 : 1;
        int last = _recentLooks[(_recentNext + RecentLooks - 1) % RecentLooks];
        for (int strict = 2; strict >= 0; strict--)
        {
            int count = 0;
            for (int look = start * 2; look < end * 2; look++)
                if (Allowed(look, sides, strict, last)) count++;
            if (count == 0) continue;
            int r = Draw(0, count - 1);
            for (int look = start * 2; look < end * 2; look++)
                if (Allowed(look, sides, strict, last) && r-- == 0) return look;
        }
        return start * 2;
    }

    private bool Allowed(int look, int sides, int strict, int last)
    {
        if (sides == 1 && (look & 1) == 1) return false;
        if (strict == 2) return Array.IndexOf(_recentLooks, look) < 0;
        if (strict == 1) return look != last;
        return true;
    }

    private void Remember(int look)
    {
        _recentLooks[_recentNext] = look;
        _recentNext = (_recentNext + 1) % RecentLooks;
    }

    private static int[] NoLooks()
    {
        var a = new int[RecentLooks];
        Array.Fill(a, -1);
        return a;
    }

    /// <summary>Makes the creatures of a placed template swim faster (those whose reach does not grow with speed).</summary>
    private void SpeedUp(SceneObject placed, float factor)
    {
        if (factor <= 1f) return;
        _creatures.Clear();
        placed.GetComponentsInChildren(_creatures, includeInactive: true);
        foreach (Behaviour b in _creatures)
        {
            switch (b)
            {
                case LeftRightEnemy e: e.MovingSpeed = Faster(e.MovingSpeed, factor); break;
                case Stingray e: e.MovingSpeed = Faster(e.MovingSpeed, factor); break;
                case ZigZagEnemy e: e.MovingSpeed = Faster(e.MovingSpeed, factor); break;
                case DownUpEnemy e: e.MovingSpeed = Faster(e.MovingSpeed, factor); break;
                case Gulper e: e.MovingSpeed = Faster(e.MovingSpeed, factor); break;
            }
        }
        _creatures.Clear();
    }

    private static float Faster(float speed, float factor) => MathF.Max(speed, MathF.Min(speed * factor, MaxEndlessCreatureSpeed));

    /// <summary>Removes, shortly afterwards, the template that is the first child now (the stretch a checkpoint dive skipped).</summary>
    public void DestroyPrevLevel()
    {
        _destroyTarget = Object.ChildCount > 0 ? Object.GetChild(0) : null;
        Invoke(_destr, 0.025f);
    }

    // Made with the spawner: a method group makes a new delegate each time, and a lazy one allocates in play.
    private readonly Action _destr;

    public TemplateSpawner() => _destr = Destr;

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
        if (DailyRandom is not null) return Draw(min, max);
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

    private int Draw(int min, int max) => (DailyRandom ?? Host.Random).Range(min, max + 1);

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
