using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Game.World;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Headless;

/// <summary>Watches the game after each frame for the report: runs, bands, templates, continues, deaths.</summary>
public sealed class RunObserver
{
    private static readonly string[] BandNames = ["1", "1.5", "2", "2.5", "3", "3.5", "endless"];

    private readonly bool[] _seen = new bool[BandNames.Length];
    private int _deepest = -1;
    private bool _wasDiving, _wasRespawning, _wasContinue, _wasResult, _wasHit;
    private double _diveSeconds;

    public RunObserver() => TemplateSpawner.Placed = name => TemplatesPlaced.Add(name);

    public int RunsStarted { get; private set; }
    public List<List<string>> BandsEntered { get; } = new();
    // Noted inside the frame (the spawner's callback): room for hours of placements, so that noting one never grows it.
    public List<string> TemplatesPlaced { get; } = new(4096);

    /// <summary>The deepest band each run entered ("none" for a run that never reached band 1).</summary>
    public List<string> DeepestBands { get; } = new();
    public float DeepestY { get; private set; }
    public int DistanceCount { get; private set; }
    public int ContinuesOffered { get; private set; }
    public int Respawns { get; private set; }
    public int GameOvers { get; private set; }

    /// <summary>Game seconds each finished dive lasted, swimming only (the continue offer and the hit's second left out).</summary>
    public List<double> DiveSeconds { get; } = new();

    /// <summary>Where each fatal hit happened and in which template the diver was.</summary>
    public List<DeathPlace> Deaths { get; } = new();

    /// <summary>Game time (s) and pearl balance at every game over, for the economy's pace.</summary>
    public List<PearlMark> Purse { get; } = new();

    /// <summary>True while a run is going (dive or swim), so allocation is measured over runs only.</summary>
    public bool InRun { get; private set; }

    public void AfterFrame(GameHost host)
    {
        Player? p = Player.instance;
        if (p is null) return;
        if (p.DiveBool && !_wasDiving)
        {
            RunsStarted++;
            BandsEntered.Add(new List<string>());
            DeepestBands.Add("none");
            _deepest = -1;
            Array.Clear(_seen);
        }
        _wasDiving = p.DiveBool;
        InRun = p.DiveBool || p.GameRunning;
        if (p.GameRunning && !p.HitPending) _diveSeconds += host.Time.DeltaTime;
        if (p.HitPending && !_wasHit)
        {
            var pos = p.Transform.Position;
            Deaths.Add(new DeathPlace(pos.X, pos.Y, TemplateAt(pos.Y)));
        }
        _wasHit = p.HitPending;
        if (p.GameRunning)
        {
            float y = p.Transform.Position.Y;
            if (y < DeepestY) DeepestY = y;
            DistanceCount = p.DistanceCount;
            if (BandsEntered.Count > 0)
            {
                Note(0, p.Level1); Note(1, p.Level1_5); Note(2, p.Level2); Note(3, p.Level2_5);
                Note(4, p.Level3); Note(5, p.Level3_5); Note(6, p.Endless);
            }
        }
        if (p.RespawnBool && !_wasRespawning) Respawns++;
        _wasRespawning = p.RespawnBool;
        MainMenuController? m = MainMenuController.instance;
        bool cont = m?.ContinueUI?.ActiveInHierarchy ?? false;
        if (cont && !_wasContinue) ContinuesOffered++;
        _wasContinue = cont;
        bool result = m?.GameResultUI?.ActiveInHierarchy ?? false;
        if (result && !_wasResult)
        {
            GameOvers++;
            DiveSeconds.Add(Math.Round(_diveSeconds, 2));
            _diveSeconds = 0;
            Purse.Add(new PearlMark(Math.Round(host.Time.UnscaledTime, 1), GameManager.GM?.MoneyInSafehouse ?? 0f));
        }
        _wasResult = result;
    }

    private void Note(int band, bool flag)
    {
        if (!flag || _seen[band]) return;
        _seen[band] = true;
        BandsEntered[^1].Add(BandNames[band]);
        // A diver can swim back up into a shallower band, so the deepest is not always the last entered.
        if (band > _deepest)
        {
            _deepest = band;
            DeepestBands[^1] = BandNames[band];
        }
    }

    /// <summary>The name of the spawner's template whose stretch holds this depth.</summary>
    private static string TemplateAt(float y)
    {
        TemplateSpawner? ts = TemplateSpawner.TS;
        if (ts is null) return "";
        var o = ts.Object;
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var c = o.GetChild(i);
            if (c.Transform.Position.Y >= y) return c.Name;
        }
        return "";
    }

    public void Detach() => TemplateSpawner.Placed = null;
}
