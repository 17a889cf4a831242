using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Marks in the water: a line across it at the player's best depth, labelled with the metres, which chimes and
/// brightens when the diver passes it; and a fainter one where the last dive ended. They sit in the scenery's
/// background layer, so rocks and creatures pass in front of them, and move only when a record changes.
/// </summary>
public sealed class DepthMarks : Behaviour
{
    public LineRenderer? BestLine;
    public LineRenderer? LastLine;
    public Rgba BestColor = new(255, 206, 84, 220);
    public Rgba LastColor = new(214, 240, 255, 110);

    /// <summary>Seconds the best line stays bright after the diver passes it.</summary>
    public float FlashSeconds = 1.2f;

    private int _best = -1, _last = -1;

    /// <summary>Times the diver passed the best line (one a dive at most).</summary>
    internal int Passes { get; private set; }
    private bool _passed;
    private float _flash;
    private float _bestWidth;

    protected override void Start()
    {
        _bestWidth = BestLine?.Width ?? 0.06f;
    }

    /// <summary>The world height of a distance in metres (a metre is half a world unit).</summary>
    public static float WorldY(int metres) => -metres / 2f;

    protected override void Update()
    {
        int best = GameManager.GM?.BestDistance ?? 0;
        int last = Journal.Of(Host).Data.LastDiveEnd;
        if (best != _best)
        {
            _best = best;
            Place(BestLine, best, Label(BestHead, best), best > 0);
            _last = -1;
        }
        if (last != _last)
        {
            _last = last;
            // Right on the best line it would only blur it.
            Place(LastLine, last, Label(LastHead, last), last > 0 && Math.Abs(last - best) > 6);
        }
        Cue();
    }

    private void Cue()
    {
        Player? p = Player.instance;
        if (p is null) return;
        if (!p.GameRunning)
        {
            if (!p.DiveBool) _passed = false;
        }
        else if (!_passed && _best > 0 && p.DistanceCount > _best)
        {
            _passed = true;
            Passes++;
            SoundManager.instance?.BestLineSound();
            if (Host.Services.Prefs.FlashesAllowed) _flash = FlashSeconds;
        }
        if (BestLine is null) return;
        if (_flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - Host.Time.UnscaledDeltaTime);
            float k = _flash / FlashSeconds;
            BestLine.Color = Rgba.Lerp(BestColor, Rgba.White, k);
            BestLine.Width = _bestWidth * (1f + 1.5f * k);
        }
        else if (BestLine.Width != _bestWidth)
        {
            BestLine.Color = BestColor;
            BestLine.Width = _bestWidth;
        }
    }

    public const string BestHead = "Best ", LastHead = "Last dive ";

    /// <summary>"Best 1,234 m", formatted on the stack; a text made up front or shown before is the host's one string of it.</summary>
    private string Label(string head, int metres)
    {
        Span<char> buf = stackalloc char[64];
        return Hud.LabelTexts.Of(Host).Get(buf[..Format(buf, head, metres)]);
    }

    /// <summary>Writes a line's label into <paramref name="buf"/>; the characters written.</summary>
    internal static int Format(Span<char> buf, string head, int metres)
    {
        int n = 0;
        Hud.LabelText.Append(buf, ref n, head);
        if (metres.TryFormat(buf[n..], out int m, "N0", Hud.LabelText.Culture)) n += m;
        Hud.LabelText.Append(buf, ref n, Hud.CurrentDistance.Metres);
        return n;
    }

    private static void Place(LineRenderer? line, int metres, string label, bool shown)
    {
        if (line is null) return;
        line.Object.SetActive(shown);
        if (!shown) return;
        Vector3 p = line.Transform.Position;
        line.Transform.Position = new Vector3(p.X, WorldY(metres), p.Z);
        line.Label = label;
    }
}
