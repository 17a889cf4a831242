using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Hud;
using Fathom.Game.Progress;
using Fathom.Host.Replay;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Replays;

/// <summary>
/// The ghost of the player's best try of today's daily dive: a pale, see-through diver that swims that try's path
/// again beside them, in step with the dive's own game time (a pause stops it too). It has no body and no shape,
/// so nothing touches it, and it is drawn under the diver. When it is above or below the view, a label at that edge
/// gives its depth. The "ghosts" setting turns it off. It only reads the kept path: nothing it does changes the
/// dive, so a replay of a dive plays the same with or without it.
/// </summary>
public sealed class GhostDiver : Behaviour
{
    /// <summary>How see-through the ghost is (alpha of 255).</summary>
    public const byte Alpha = 110;

    /// <summary>Seconds the ghost takes to fade once its try is over.</summary>
    public const float FadeSeconds = 1.2f;

    public SkeletalFigure? Figure;

    /// <summary>The labels at the top and the bottom edge that say where it is when it is out of view.</summary>
    public TextLabel? Above, Below;

    private GhostTrack? _track;
    private float _t;
    private int _hint;
    private bool _wasDiving, _active;
    private Vector2 _last;

    /// <summary>True while a ghost swims this dive.</summary>
    public bool Swimming => _active;

    /// <summary>The depth the ghost's try reached, while one swims.</summary>
    public int BestDepth { get; private set; }

    protected override void Start()
    {
        Figure?.SetAnimation(0, "SwimNormal", true);
        Hide();
    }

    protected override void Update()
    {
        Player? p = Player.instance;
        if (p is null) return;
        if (p.DiveBool && !_wasDiving) Begin(p);
        _wasDiving = p.DiveBool;
        if (!_active) return;
        if (!p.DiveBool && !p.GameRunning || _track is null)
        {
            _active = false;
            Hide();
            return;
        }
        if (!Host.Services.Prefs.IsOn(Setting.Ghosts))
        {
            Hide();
            return;
        }
        _t += Host.Time.DeltaTime;
        (float x, float y) = _track.At(_t, ref _hint);
        var at = new Vector2(x, y);
        Vector2 step = at - _last;
        // Head first along its path, as the diver swims (its down points along its heading).
        if (step.LengthSquared() > 1e-6f) Transform.Rotation = MathF.Atan2(step.X, -step.Y) * (180f / MathF.PI);
        _last = at;
        Transform.Position = new Vector3(x, y, 0f);
        if (Figure is not null)
        {
            float over = _t - _track.Duration;
            float fade = over <= 0f ? 1f : Math.Max(0f, 1f - over / FadeSeconds);
            Figure.Visible = fade > 0f;
            Figure.Tint = new Rgba(170, 225, 255, (byte)(Alpha * fade));
        }
        ShowDepth(y);
    }

    /// <summary>Sets a ghost swimming the given path from now on, in the dive that has just begun (the gallery, tests).</summary>
    public void Swim(GhostTrack track, int depth)
    {
        _wasDiving = Player.instance?.DiveBool ?? false;
        _track = track;
        BestDepth = depth;
        _t = 0f;
        _hint = 0;
        _last = track.Count > 0 ? new Vector2(track.XAt(0), track.YAt(0)) : Vector2.Zero;
        _active = track.Count >= 2;
    }

    private void Begin(Player p)
    {
        _active = false;
        Hide();
        if (!p.Daily || !Host.Services.Prefs.IsOn(Setting.Ghosts)) return;
        DateOnly date = DateOf(Journal.Of(Host));
        // The recorder has read it ahead (or just written it); without one, or past midnight, the file is read now.
        if (Host.GetService<DiveRecorder>() is not { } recorder || !recorder.TryGhost(date, out ReplayFile? best))
            best = GhostBook.Load(DiveRecorder.DailyPath(Host.Services.Data, date));
        if (best is null || best.Track.Count < 2) return;
        _track = best.Track;
        BestDepth = best.WatchedDive?.Depth ?? 0;
        _t = 0f;
        _hint = 0;
        _last = new Vector2(_track.XAt(0), _track.YAt(0));
        _active = true;
    }

    /// <summary>The date whose daily try the ghost swims: the open daily dive's, or today's.</summary>
    public static DateOnly DateOf(Journal journal) =>
        journal.Dive.Open && journal.Dive.Daily ? journal.Dive.DailyDate : journal.Today;

    private void ShowDepth(float y)
    {
        Camera? cam = Host.Render.MainCamera;
        if (cam is null || Figure is not { Visible: true })
        {
            Above?.Object.SetActive(false);
            Below?.Object.SetActive(false);
            return;
        }
        float centre = cam.Transform.Position.Y, half = cam.OrthographicSize;
        bool above = y > centre + half, below = y < centre - half;
        Above?.Object.SetActive(above);
        Below?.Object.SetActive(below);
        int metres = Math.Max(0, (int)(-y) * 2);
        if (above) LabelText.SetNumber(Above, metres, " m ghost");
        if (below) LabelText.SetNumber(Below, metres, " m ghost");
    }

    private void Hide()
    {
        if (Figure is not null) Figure.Visible = false;
        Above?.Object.SetActive(false);
        Below?.Object.SetActive(false);
    }
}
