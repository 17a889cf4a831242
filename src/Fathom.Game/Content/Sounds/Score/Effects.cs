using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>The one-shots. Written at 60 BPM, so a beat is a second.</summary>
internal static class Effects
{
    // A chest plays its two sounds together: each a little under a key cue, together well over the music.
    private const float ChestLoudness = Master.KeyCueLoudness - 2f;

    /// <summary>
    /// Pickups play at 0.35 of full volume; at this loudness they sound 3.5 LU over the music, under the key cues.
    /// </summary>
    public const float CoinLoudness = Master.MusicLoudness + 3.5f + 9.12f;

    private static readonly Instrument Splash = new Hiss(fromHz: 2600f, toHz: 300f, attack: 0.004f, release: 0.12f, resonance: 0.25f, decay: 0.25f, sustain: 0.2f);
    private static readonly Instrument Bubble = new Chirp(bend: 2.2f, decay: 0.035f, attack: 0.002f);
    private static readonly Instrument Thump = new Drum(drop: 1.8f, sweep: 0.06f, decay: 0.16f);
    private static readonly Instrument Growl = new Pad(Tables.Saw, attack: 0.03f, release: 0.18f, cutoff: 1100f, detuneCents: 14f, layers: 3, tremoloHz: 11f, tremoloDepth: 0.4f);
    private static readonly Instrument Whoosh = new Hiss(fromHz: 180f, toHz: 900f, attack: 0.5f, release: 0.2f, resonance: 0.5f);
    private static readonly Instrument Glow = new Pad(Tables.Warm, attack: 0.12f, release: 0.35f, cutoff: 3200f, layers: 2);
    private static readonly Instrument Scrape = new Pad(Tables.Warm, attack: 0.02f, release: 0.15f, cutoff: 4200f, detuneCents: 22f, layers: 3, tremoloHz: 13f, tremoloDepth: 0.55f, coarseness: 1);
    private static readonly Instrument Hush = new Hiss(fromHz: 1800f, toHz: 3200f, attack: 0.15f, release: 0.3f, resonance: 0.7f);
    private static readonly Instrument Shimmer = new Chirp(bend: 1.5f, decay: 0.12f, attack: 0.005f);

    public static Piece DiveSplash()
    {
        var p = new Piece("DiveSplash", 60, 1.4f, ClipKind.Effect) { Tone = 9000f, ReverbWet = 0.15f, ReverbRoom = 0.6f };
        p.Track(Splash, 1f).At(0, 0.45f, "C4");
        p.Track(Thump, 0.6f).At(0, 0.2f, "D2");
        var bubbles = p.Track(Bubble, 0.22f);
        float[] at = [0.12f, 0.2f, 0.27f, 0.36f, 0.41f, 0.52f, 0.6f, 0.71f, 0.83f, 0.95f];
        float[] hz = [520f, 760f, 610f, 940f, 480f, 820f, 680f, 1050f, 560f, 900f];
        for (int i = 0; i < at.Length; i++) bubbles.AtHz(at[i], 0.05f, hz[i], 1f - i * 0.06f);
        return p;
    }

    public static Piece Shark()
    {
        // The approach: two low bowed notes, closer and closer, then a metallic strike.
        var p = new Piece("Shark", 60, 1.8f, ClipKind.Effect) { Tone = 5500f, ReverbWet = 0.3f, ReverbRoom = 0.75f };
        p.Track(Growl, 0.9f).Line("E2:0.36 F2:0.3 E2:0.2 F2:0.16 E2:0.12 F2:0.5");
        p.Track(DeepBass, 0.6f).Line("E1:0.36 F1:0.3 E1:0.2 F1:0.16 E1:0.12 F1:0.5");
        p.Track(Whoosh, 0.12f).At(0.2f, 1.0f, "C4");
        p.Track(DarkBell, 0.35f).At(1.14f, 0.6f, "F3+B3");
        // High strings trembling on a tritone, and above them a scrape of bright bowed metal and hiss between 1
        // and 4 kHz, so the threat reads on a laptop's small speakers, which give nothing under 300 Hz.
        p.Track(Strings, 0.22f).At(0.1f, 1.2f, "F5+B5");
        p.Track(Scrape, 0.5f).Line("F6+B6:0.36 E6+Bb6:0.3 F6+B6:0.2 E6+Bb6:0.16 F6+B6:0.12 E6+Bb6:0.5");
        p.Track(Hush, 0.35f).At(0.05f, 1.4f, "C4");
        return p;
    }

    /// <summary>Seven pearl pickups on the pentatonic scale of the surface key, each its own little figure.</summary>
    public static Piece Coin(int k)
    {
        string[] figures =
        [
            "A5:0.07 D6:0.3",
            "B5:0.07 E6:0.3",
            "D6:0.07 F#6:0.3",
            "E6:0.07 A6:0.3",
            "F#5:0.06 A5 D6:0.3",
            "A5:0.06 D6 F#6:0.3",
            "B5:0.06 F#6 B6:0.3",
        ];
        var p = new Piece("Coin" + k, 60, 0.5f, ClipKind.Effect) { Tone = 14000f, ReverbWet = 0.18f, ReverbRoom = 0.55f, Loudness = CoinLoudness };
        p.Track(SparkBell, 1f).Line(figures[k]);
        p.Track(GlassBell, 0.3f).Line(figures[k].Split(' ')[^1].Split(':')[0] + ":0.3", 0.07f * (figures[k].Split(' ').Length - 1));
        return p;
    }

    /// <summary>A new best depth: a rising fanfare on the surface key, and the tonic chord ringing.</summary>
    public static Piece RecordDistance()
    {
        var p = new Piece("RecordDistance", 120, 5f, ClipKind.Effect) { Tone = 12000f, ReverbWet = 0.3f, ReverbRoom = 0.78f };
        p.Track(Harp, 0.6f).Line("D5:0.25 F#5 A5 D6 | A5:0.25 D6 F#6:1.5");
        p.Track(GlassBell, 0.55f).Line("r:1 D6:0.5 E6:0.5 F#6:2");
        p.Track(Glow, 0.4f).At(0.8f, 2.2f, "D4+F#4+A4+D5");
        p.Track(SoftBass, 0.45f).Line("A1:0.8 D2:2.2");
        return p;
    }

    /// <summary>The chest opens: a shimmering swell rising into a Lydian chord.</summary>
    public static Piece Revelation()
    {
        // A chest plays this and the treasure together, so the two share the headroom of one effect.
        var p = new Piece("Revelation", 60, 2f, ClipKind.Effect) { Tone = 12000f, ReverbWet = 0.34f, ReverbRoom = 0.8f, Loudness = ChestLoudness };
        p.Track(Swell, 0.6f).At(0, 1.1f, "C4+G4+B4+F#5");
        p.Track(Riser, 0.35f).At(0, 0.9f, "C4");
        var sparks = p.Track(Shimmer, 0.25f);
        string[] rise = ["C6", "E6", "G6", "B6", "D7", "F#7"];
        for (int i = 0; i < rise.Length; i++) sparks.At(0.35f + i * 0.09f, 0.1f, rise[i], 0.6f + i * 0.08f);
        p.Track(GlassBell, 0.4f).At(0.9f, 0.8f, "B5+F#6");
        return p;
    }

    /// <summary>What the chest holds: a cascade of pearls down the scale and a cadence.</summary>
    public static Piece Treasure()
    {
        var p = new Piece("Treasure", 60, 1.8f, ClipKind.Effect) { Tone = 12000f, ReverbWet = 0.26f, ReverbRoom = 0.72f, Loudness = ChestLoudness };
        var cascade = p.Track(SparkBell, 0.7f);
        string[] fall = ["B6", "A6", "F#6", "E6", "D6", "B5", "A5", "F#5", "E5", "D5"];
        for (int i = 0; i < fall.Length; i++) cascade.At(i * 0.055f, 0.2f, fall[i], 1f - i * 0.05f);
        p.Track(Vibes, 0.55f).Line("r:0.55 A4+E5:0.2 D5+F#5+A5:1");
        p.Track(SoftBass, 0.5f).Line("r:0.55 A1:0.2 D2:1");
        return p;
    }
}
