using Fathom.Host.Runtime;

namespace Fathom.Game.Hud;

/// <summary>
/// The texts the in-play labels have shown, one string each, so that a number coming back (a distance, a purse,
/// a place) is shown again without a new string. Made with the scene, with the whole numbers a dive counts
/// through already in; bounded: past <see cref="MaxTexts"/> a new text is a string of its own, as before.
/// One per host.
/// </summary>
public sealed class LabelTexts
{
    /// <summary>Whole numbers made up front: the metres of a deep dive and the pearls of a long one.</summary>
    public const int Numbers = 4000;

    /// <summary>Gains made up front ("+0" ...): a run's pearls and a goal's reward count through these.</summary>
    public const int Gains = 2000;

    /// <summary>
    /// Depths the lines in the water are labelled for up front: a new best or a last dive deeper than the numbers
    /// (a bot's dives pass 4000 m within 40 minutes) made its label's string in the frame the line moved.
    /// </summary>
    public const int LineDepths = 10000;

    public const int MaxTexts = 49152;

    // Room for every text it may hold, so that keeping a new one never grows it in a frame.
    private readonly Dictionary<string, string> _texts = new(MaxTexts, StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _bySpan;

    private LabelTexts()
    {
        _bySpan = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
        for (int i = 0; i < Numbers; i++)
        {
            string s = i.ToString(LabelText.Culture);
            _texts[s] = s;
        }
        for (int i = 0; i < Gains; i++)
        {
            string s = "+" + i.ToString(LabelText.Culture);
            _texts[s] = s;
        }
        // The distance labels ("37 m") count through these in every dive.
        for (int i = 0; i < Numbers; i++)
        {
            string s = i.ToString(LabelText.Culture) + CurrentDistance.Metres;
            _texts[s] = s;
        }
        // The lines in the water at the best depth and where the last dive ended move after a dive.
        Span<char> buf = stackalloc char[64];
        for (int i = 0; i < LineDepths; i++)
        {
            string best = new(buf[..World.DepthMarks.Format(buf, World.DepthMarks.BestHead, i)]);
            string last = new(buf[..World.DepthMarks.Format(buf, World.DepthMarks.LastHead, i)]);
            _texts[best] = best;
            _texts[last] = last;
        }
    }

    public int Count => _texts.Count;

    public static LabelTexts Of(GameHost host)
    {
        LabelTexts? t = host.GetService<LabelTexts>();
        if (t is null)
        {
            t = new LabelTexts();
            host.SetService(t);
        }
        return t;
    }

    /// <summary>The one string of this text, if it is known.</summary>
    public bool TryGet(ReadOnlySpan<char> text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? known) =>
        _bySpan.TryGetValue(text, out known);

    /// <summary>The one string of this text (made now when it is new).</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (_bySpan.TryGetValue(text, out string? known)) return known;
        string s = new(text);
        if (_texts.Count < MaxTexts) _texts[s] = s;
        return s;
    }
}
