using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The newer one-shots: the hit, the button click, each band's sting, a goal met and the best-depth line. At
/// 60 BPM, so a beat is a second.
/// </summary>
internal static class Cues
{
    private static readonly Instrument Impact = new Drum(drop: 3.2f, sweep: 0.03f, decay: 0.12f, thump: 0.9f);
    private static readonly Instrument Crack = new Hiss(fromHz: 3800f, toHz: 700f, attack: 0.001f, release: 0.05f, resonance: 0.35f, decay: 0.06f, sustain: 0.15f);
    private static readonly Instrument Pop = new Chirp(bend: 1.6f, decay: 0.012f, attack: 0.0008f);
    private static readonly Instrument Sparkle = new Chirp(bend: 1.3f, decay: 0.09f, attack: 0.004f);
    private static readonly Instrument Undertow = new Pad(Tables.Saw, attack: 0.3f, release: 0.3f, cutoff: 420f, detuneCents: 11f, layers: 4);
    private static readonly Instrument Veil = new Hiss(fromHz: 600f, toHz: 3000f, attack: 0.35f, release: 0.25f, resonance: 0.45f);

    public static Piece Hit()
    {
        // A blow in the water: a deep thud, a crack of noise and a clang that hangs dissonant for a moment.
        var p = new Piece("Hit", 60, 1f, ClipKind.Effect) { Tone = 7000f, ReverbWet = 0.22f, ReverbRoom = 0.7f };
        p.Track(Impact, 1f).At(0, 0.2f, "G1");
        p.Track(Crack, 0.5f).At(0, 0.12f, "C4");
        p.Track(DarkBell, 0.4f).At(0.005f, 0.5f, "C#4+G4");
        p.Track(DeepBass, 0.35f).At(0, 0.25f, "C#1");
        return p;
    }

    public static Piece Click()
    {
        // Small and dry: a bubble pop over a soft tick, so a press is felt, never heard over the music.
        var p = new Piece("Click", 60, 0.2f, ClipKind.Effect) { Tone = 12000f, ReverbWet = 0.08f, ReverbRoom = 0.4f, FixedSeconds = 0.25f, Loudness = Master.MusicLoudness };
        p.Track(Pop, 1f).AtHz(0, 0.02f, 1350f);
        p.Track(Tick, 0.35f).At(0, 0.01f, "C4");
        return p;
    }

    /// <summary>
    /// The stings of bands 1, 1.5, 2, 2.5, 3 and 3.5: the score's motif in each band's own key, lower and darker the
    /// deeper the band, each half band answering its whole band a step further down.
    /// </summary>
    public static Piece Sting(int band)
    {
        var p = new Piece("Sting" + band, 90, 4f, ClipKind.Effect);
        switch (band)
        {
            case 0: // the shallows, F major: bright bells and a harp run
                p.FixedSeconds = 3.6f;
                p.Tone = 12000f; p.ReverbWet = 0.3f;
                p.Track(Harp, 0.5f).Line("F4:0.25 A4 C5 F5");
                p.Track(GlassBell, 0.6f).Line("r:1 C6:0.5 A5:0.5 F5:1");
                p.Track(WarmPad, 0.3f).At(0.8f, 1.2f, "F3+C4+A4");
                break;
            case 1: // lower in the shallows: the same figure turning to D minor
                p.FixedSeconds = 3.6f;
                p.Tone = 10000f; p.ReverbWet = 0.32f;
                p.Track(Harp, 0.5f).Line("D4:0.25 F4 A4 D5");
                p.Track(GlassBell, 0.6f).Line("r:1 A5:0.5 F5:0.5 D5:1");
                p.Track(WarmPad, 0.3f).At(0.8f, 1.2f, "D3+A3+F4");
                break;
            case 2: // twilight, B minor: vibes and a swell
                p.Tone = 7000f; p.ReverbWet = 0.34f;
                p.Track(Vibes, 0.6f).Line("F#5:0.5 D5:0.5 B4:2");
                p.Track(Swell, 0.35f).At(0, 2.5f, "B2+F#3+D4");
                p.Track(SoftBass, 0.45f).At(0.5f, 2f, "B1");
                break;
            case 3: // deeper twilight: G minor, the vibes fall further
                p.Tone = 6000f; p.ReverbWet = 0.36f;
                p.Track(Vibes, 0.6f).Line("D5:0.5 Bb4:0.5 G4:2");
                p.Track(Swell, 0.35f).At(0, 2.5f, "G2+D3+Bb3");
                p.Track(SoftBass, 0.45f).At(0.5f, 2f, "G1");
                break;
            case 4: // the midnight zone, E Phrygian: a dark bell over a drone and a tom
                p.Tone = 3800f; p.ReverbWet = 0.4f; p.ReverbRoom = 0.82f;
                p.Track(DarkBell, 0.6f).Line("B4:0.5 F4:0.5 E4:2");
                p.Track(Undertow, 0.45f).At(0, 2.2f, "E1+B1");
                p.Track(Tom, 0.5f).Line("E2:0.25 F2 E2:1");
                break;
            default: // the abyss above the endless water, C# minor: a gong and the tritone
                p.Tone = 2600f; p.ReverbWet = 0.42f; p.ReverbRoom = 0.85f;
                p.Track(Gong, 0.4f).At(0, 2f, "C#3");
                p.Track(DarkBell, 0.55f).Line("r:0.5 G4:0.5 C#4:2");
                p.Track(Undertow, 0.45f).At(0, 2.2f, "C#1+G1");
                p.Track(Heart, 0.6f).Line("C#2:0.5 C#2:0.5");
                break;
        }
        return p;
    }

    public static Piece GoalMet()
    {
        // A task done: three rising chimes and a sparkle, major and quick.
        var p = new Piece("GoalMet", 60, 1.4f, ClipKind.Effect) { Tone = 13000f, ReverbWet = 0.24f, ReverbRoom = 0.65f };
        p.Track(GlassBell, 0.6f).Line("G5:0.1 B5:0.1 D6:0.8");
        p.Track(Vibes, 0.4f).At(0.2f, 0.8f, "G4+D5");
        var s = p.Track(Sparkle, 0.18f);
        float[] hz = [2350f, 2790f, 3140f, 3720f];
        for (int i = 0; i < hz.Length; i++) s.AtHz(0.22f + i * 0.05f, 0.05f, hz[i], 1f - i * 0.12f);
        return p;
    }

    public static Piece BestLine()
    {
        // Passing the mark of the best dive: a veil of water parting and two glass tones a fifth apart, held.
        var p = new Piece("BestLine", 60, 1.8f, ClipKind.Effect) { Tone = 11000f, ReverbWet = 0.34f, ReverbRoom = 0.8f };
        p.Track(Veil, 0.16f).At(0, 0.6f, "C4");
        p.Track(GlassBell, 0.55f).Line("r:0.3 A5:0.2 E6:1.1");
        p.Track(SparkBell, 0.3f).Line("r:0.3 A6:0.2 E7:0.6");
        p.Track(Swell, 0.25f).At(0.1f, 1.2f, "A3+E4+B4");
        return p;
    }
}
