using System.Numerics;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Bot;

/// <summary>
/// A built-in player. It plays fair: it sees the buttons that are on screen and the shapes inside the camera's
/// view, and acts only through the same pointer a player uses (presses on buttons, a held finger to steer).
/// It starts runs, reads through the tutorial, dodges what it sees ahead, takes pearls when that is safe, accepts
/// the continue and goes back to the menu after a game over, run after run.
/// </summary>
public sealed class BotPlayer
{
    // Buttons in the order the bot would press them when several are on screen. Links, the shop and the pause
    // button are never pressed: they lead away from playing. A pause that came from elsewhere (the window lost
    // the focus) is resumed, as a player coming back would.
    private static readonly string[] PressOrder =
    [
        "CloseDailyRewards", "ShowRewardedAd", "ResumeTheGame", "ResetLevel", "TutorialNext", "TutorialClose",
        "ActivateMessage2", "ActivateMessage4", "TurnOffMessage", "MapOff", "RecordsOff", "PersonalPageOff", "PlayButton",
    ];

    private static readonly string[] Hazards = ["Obstacle", "Enemy", "ObstacleOpen", "EnemyOpen", "Shark"];

    private const float DiverHalfWidth = 0.3f;
    private const float Margin = 0.35f;
    private const float LookAhead = 8f;
    private const float LaneStep = 0.2f;
    private const float Playable = 3.5f;
    private const int LaneCount = (int)(2 * Playable / LaneStep) + 1;

    private readonly GameHost _host;
    private readonly Action<GameHost>? _chained;
    private readonly List<Shape> _seen = new(256);
    private readonly Box[] _boxes = new Box[512];
    private readonly Box[] _near = new Box[512];
    private readonly Vector2[] _slant = new Vector2[8];
    private int _nearCount;
    private readonly float[] _free = new float[LaneCount];
    // Each lane's line, as -Playable + i * LaneStep gives it.
    private readonly float[] _laneX = new float[LaneCount];
    private readonly float[] _pearl = new float[LaneCount];
    // By the shape's life, not the shape: a kept template copy placed again is a new hazard to the bot.
    private readonly Dictionary<int, Vector2> _lastCentre = new(256);
    private readonly Random _random;

    // Presses asked for from outside (a headless script), made as soon as the button is on screen.
    private readonly List<string> _asked = new();

    // The buttons on screen this frame, read once: each name of the press order is looked up among them.
    private readonly List<Button> _onScreen = new(64);
    private bool _pressingAsked;

    private const string DiverTag = "Player";
    private SceneObject? _diver;

    private Button? _pressing;
    private int _pressFrames;
    private int _cooldown;
    private float _lane;
    private int _boxCount;

    private BotPlayer(GameHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
        _chained = host.AfterInput;
        for (int i = 0; i < LaneCount; i++) _laneX[i] = -Playable + i * LaneStep;
    }

    /// <summary>Runs started by pressing play.</summary>
    public int RunsStarted { get; private set; }

    /// <summary>
    /// Asks the bot to press a button the next time a player could (for example "DailyDiveButton": its next dive
    /// is the daily one). Until then it starts no plain dive.
    /// </summary>
    public void Ask(string button) => _asked.Add(button);

    /// <summary>Presses asked for and not made yet.</summary>
    public int AskedCount => _asked.Count;

    /// <summary>Lets the bot play on this host: it takes over the pointer right after input is sampled.</summary>
    public static BotPlayer Attach(GameHost host, int seed = 1)
    {
        var bot = new BotPlayer(host, seed);
        host.AfterInput = bot.Think;
        return bot;
    }

    private void Think(GameHost host)
    {
        _chained?.Invoke(host);
        if (PressButtons()) return;
        Steer();
    }

    /// <summary>A press is held for a few frames and released on the button, as a finger would.</summary>
    private bool PressButtons()
    {
        if (_pressing is not null)
        {
            Vector2 at = Centre(_pressing);
            _pressFrames++;
            bool release = _pressFrames >= 3 || !_pressing.CanPress;
            _host.Input.OverridePointer(!release, at);
            if (release)
            {
                // A press the screen took away before it landed (a panel came over it) is made again later.
                if (_pressingAsked && !_pressing.CanPress) _asked.Insert(0, _pressing.Object.Name);
                _pressingAsked = false;
                if (_pressing.Object.Name is "PlayButton" or "DailyDiveButton") RunsStarted++;
                _pressing = null;
                _cooldown = 20; // let the screen change before looking again
            }
            return true;
        }
        if (_cooldown > 0)
        {
            _cooldown--;
            _host.Input.OverridePointer(false, _host.Input.PointerPosition);
            return true;
        }
        _onScreen.Clear();
        _host.Ui.CollectPressable(_onScreen);
        if (_asked.Count > 0 && OnScreen(_asked[0]) is { Rect: not null } asked && _host.Ui.HitTest(Centre(asked)) == asked)
        {
            _asked.RemoveAt(0);
            _pressingAsked = true;
            _pressing = asked;
            _pressFrames = 0;
            _host.Input.OverridePointer(true, Centre(asked));
            return true;
        }
        for (int i = 0; i < PressOrder.Length; i++)
        {
            if (_asked.Count > 0 && PressOrder[i] == "PlayButton") continue;
            Button? b = OnScreen(PressOrder[i]);
            if (b is null || b.Rect is null) continue;
            Vector2 at = Centre(b);
            if (_host.Ui.HitTest(at) != b) continue; // covered by something else: not what a player could press
            _pressing = b;
            _pressFrames = 0;
            _host.Input.OverridePointer(true, at);
            return true;
        }
        return false;
    }

    /// <summary>The first pressable button on screen by that object name or operation, as the interface finds it.</summary>
    private Button? OnScreen(string name)
    {
        for (int i = 0; i < _onScreen.Count; i++)
        {
            Button b = _onScreen[i];
            if (b.Object.Name == name || b.Operation == name) return b;
        }
        return null;
    }

    private Vector2 Centre(Button b) => b.Rect!.ScreenRect.Center + _host.Ui.Offset(b.Object);

    private void Steer()
    {
        Vector2? originScreen = _host.Input.SteeringOrigin;
        Camera? cam = _host.Render.MainCamera;
        SceneObject? diver = Diver();
        if (originScreen is null || cam is null || diver is null)
        {
            _host.Input.OverridePointer(false, _host.Input.PointerPosition);
            return;
        }

        Vector3 p3 = diver.Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        See(cam, p);
        int best = ChooseLane(p);
        _lane = -Playable + best * LaneStep;

        // Head for the chosen lane a little below: the diver swims along the line from the origin to the finger.
        float dx = _lane - p.X;
        float ahead = MathF.Max(1.2f, MathF.Abs(dx) * 0.9f);
        Vector2 dir = Vector2.Normalize(new Vector2(dx, -ahead));
        _host.Input.OverridePointer(true, originScreen.Value + dir * 320f);
    }

    /// <summary>
    /// The diver's object as a search by its tag finds it, without walking the whole scene each frame: the one
    /// object tagged "Player" is remembered while it lives (switched off, it is not found, as the search would not).
    /// </summary>
    private SceneObject? Diver()
    {
        if (_diver is { IsLive: true } d && d.Tag == DiverTag) return d.ActiveInHierarchy ? d : null;
        _diver = _host.Objects.FindWithTag(DiverTag);
        return _diver;
    }

    /// <summary>Collects the hazards and pearls inside the view below the diver, widened by how they move.</summary>
    private void See(Camera cam, Vector2 p)
    {
        _seen.Clear();
        float half = cam.HalfWidth;
        Vector3 c = cam.Transform.Position;
        float bottom = MathF.Max(c.Y - cam.OrthographicSize, p.Y - LookAhead);
        _host.Physics.QueryBox(new Vector2(c.X - half, bottom), new Vector2(c.X + half, p.Y + 1.5f), _seen);
        _boxCount = 0;
        Array.Clear(_pearl);
        for (int i = 0; i < _seen.Count && _boxCount < _boxes.Length; i++)
        {
            Shape s = _seen[i];
            // The tag first: the view's tiles, walls and the camera's riders are none of the bot's business.
            string tag = s.Tag;
            bool pearl = tag == "Money";
            if (!pearl && !IsHazard(tag)) continue;
            if (!s.TryGetBounds(out Vector2 min, out Vector2 max)) continue;
            if (pearl)
            {
                MarkPearl((min + max) * 0.5f, p);
                continue;
            }
            Vector2 centre = (min + max) * 0.5f;
            if (s.AttachedBody is { Type: BodyType.Dynamic or BodyType.Kinematic })
            {
                // Moving things: stretch their box along the way they went since the last frame.
                if (_lastCentre.TryGetValue(s.LifeId, out Vector2 last))
                {
                    Vector2 motion = (centre - last) * 40f; // about 0.7 s ahead at 60 frames a second
                    min = Vector2.Min(min, min + motion);
                    max = Vector2.Max(max, max + motion);
                }
                _lastCentre[s.LifeId] = centre;
                min -= new Vector2(0.25f);
                max += new Vector2(0.25f);
            }
            _boxes[_boxCount++] = new Box(min - new Vector2(DiverHalfWidth + Margin), max + new Vector2(DiverHalfWidth + Margin));
        }
        if (_lastCentre.Count > 200) _lastCentre.Clear();
    }

    private static bool IsHazard(string tag)
    {
        for (int i = 0; i < Hazards.Length; i++)
            if (tag == Hazards[i]) return true;
        return false;
    }

    private void MarkPearl(Vector2 at, Vector2 p)
    {
        if (at.Y > p.Y) return;
        int lane = (int)MathF.Round((at.X + Playable) / LaneStep);
        for (int d = -2; d <= 2; d++)
        {
            int i = lane + d;
            if ((uint)i < LaneCount) _pearl[i] = MathF.Max(_pearl[i], 1f - MathF.Abs(d) * 0.3f);
        }
    }

    /// <summary>
    /// For every lane: how far down it stays clear, and whether the diver can slant over to it without touching
    /// anything on the way. The best lane is the clearest reachable one, close to the present line, with pearls.
    /// </summary>
    private int ChooseLane(Vector2 p)
    {
        GatherNear(p);
        FreeBelow(p.Y + 0.6f);
        int best = -1, clearest = LaneCount / 2;
        float bestScore = float.MinValue;
        for (int i = 0; i < LaneCount; i++)
        {
            float x = _laneX[i];
            float dx = x - p.X;
            if (_free[i] > _free[clearest] || (_free[i] == _free[clearest] && MathF.Abs(dx) < MathF.Abs(_laneX[clearest] - p.X)))
                clearest = i;
            if (!PathClear(p, x)) continue;
            float score = _free[i] * 2f - MathF.Abs(dx) * 0.6f - MathF.Abs(x - _lane) * 0.4f - MathF.Abs(x) * 0.15f;
            if (_free[i] >= LookAhead * 0.6f) score += _pearl[i] * 3f;
            score += (float)_random.NextDouble() * 0.05f;
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        // Boxed in on every slant: head for the lane that stays clear longest.
        return best >= 0 ? best : clearest;
    }

    /// <summary>
    /// For every lane, how far below <paramref name="top"/> it stays clear: the nearest box across it. Walked box by
    /// box over only the lanes a box spans (the lanes' lines rise in x, so those are a run), which gives each lane
    /// the same nearest box as testing every box against it.
    /// </summary>
    private void FreeBelow(float top)
    {
        Array.Fill(_free, LookAhead);
        for (int b = 0; b < _boxCount; b++)
        {
            ref readonly Box box = ref _boxes[b];
            if (box.Min.Y > top) continue;
            float d = MathF.Max(0f, top - box.Max.Y);
            bool finite = float.IsFinite(box.Min.X) && float.IsFinite(box.Max.X);
            int i = 0;
            if (finite)
            {
                // Two lanes short of the first one the box reaches: this guess is off by far less than a lane.
                i = Math.Clamp((int)((box.Min.X + Playable) / LaneStep) - 2, 0, LaneCount);
                while (i < LaneCount && _laneX[i] < box.Min.X) i++;
            }
            for (; i < LaneCount; i++)
            {
                float x = _laneX[i];
                if (x < box.Min.X || x > box.Max.X)
                {
                    if (finite) break;
                    continue;
                }
                if (d < _free[i]) _free[i] = d;
            }
        }
    }

    /// <summary>
    /// The boxes that any lane's slant can reach: from a little below the diver down to the longest slant's drop,
    /// across the playable width. A box outside that band holds none of the points <see cref="PathClear"/> tests
    /// (the band is widened by a margin far above the rounding of those points), so the answer is the same.
    /// </summary>
    private void GatherNear(Vector2 p)
    {
        float reach = MathF.Max(MathF.Abs(-Playable - p.X), MathF.Abs(Playable - p.X));
        float top = p.Y - 1.2f / 8 + NearMargin, bottom = p.Y - MathF.Max(1.2f, reach * 0.9f) - NearMargin;
        float left = MathF.Min(p.X, -Playable) - NearMargin, right = MathF.Max(p.X, Playable) + NearMargin;
        _nearCount = 0;
        for (int b = 0; b < _boxCount; b++)
        {
            ref readonly Box box = ref _boxes[b];
            if (box.Max.Y < bottom || box.Min.Y > top || box.Max.X < left || box.Min.X > right) continue;
            _near[_nearCount++] = box;
        }
    }

    private const float NearMargin = 0.05f;

    private bool PathClear(Vector2 p, float x)
    {
        float dx = x - p.X;
        float drop = MathF.Max(1.2f, MathF.Abs(dx) * 0.9f);
        const int samples = 8;
        if (_nearCount == 0) return true;
        // The points' own box first, from the two ends made as the whole set makes them: most boxes are nowhere
        // near this slant, and when none is the points between are never needed.
        Vector2 first = SlantPoint(p, dx, drop, 1), last = SlantPoint(p, dx, drop, samples);
        Vector2 lo = Vector2.Min(first, last), hi = Vector2.Max(first, last);
        Span<Vector2> q = _slant;
        bool made = false;
        for (int b = 0; b < _nearCount; b++)
        {
            ref readonly Box box = ref _near[b];
            if (hi.X < box.Min.X || lo.X > box.Max.X || hi.Y < box.Min.Y || lo.Y > box.Max.Y) continue;
            if (!made)
            {
                for (int k = 1; k <= samples; k++) q[k - 1] = SlantPoint(p, dx, drop, k);
                made = true;
            }
            for (int k = 0; k < samples; k++)
                if (q[k].X >= box.Min.X && q[k].X <= box.Max.X && q[k].Y >= box.Min.Y && q[k].Y <= box.Max.Y) return false;
        }
        return true;
    }

    private static Vector2 SlantPoint(Vector2 p, float dx, float drop, int k)
    {
        float t = k / 8f;
        return new Vector2(p.X + dx * t, p.Y - drop * t);
    }

    private readonly record struct Box(Vector2 Min, Vector2 Max);
}
