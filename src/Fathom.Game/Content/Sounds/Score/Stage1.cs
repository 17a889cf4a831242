using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// Sunlit shallows: F major at 90 BPM, kalimba, glass and spark bells over a light pulse, the brightest water of
/// the score (a step up in key and light from the menu). Three sections, 64 s before it comes round.
/// </summary>
internal static class Stage1
{
    // Written in D and moved up to F: the menu's key is left behind at the surface.
    private const int Key = 3;

    private static readonly string[] Chords = Parts.Transpose(["D3 A3 D4 F#4", "G2 D3 G3 B3", "B2 F#3 B3 D4", "A2 E3 A3 C#4", "D3 A3 D4 F#4", "G2 D3 G3 B3", "E3 G3 B3 E4", "A2 E3 G3 C#4"], Key);
    private static readonly string[] Arp = Parts.Transpose(["D4 F#4 A4 D5", "G3 B3 D4 G4", "B3 D4 F#4 B4", "A3 C#4 E4 A4", "D4 F#4 A4 D5", "G3 B3 D4 G4", "E4 G4 B4 E5", "A3 C#4 E4 G4"], Key);

    public static Piece Intro()
    {
        // Six beats: a swell from the surface down into the stage, ending on the dominant.
        var p = new Piece("Level1Intro", bpm: 90, beats: 6, ClipKind.Once) { FixedSeconds = 4f, Tone = 13000f, ReverbWet = 0.3f };
        p.Track(Swell, 0.35f).Line(Parts.Transpose("D3+A3+D4+F#4:4 A2+E3+A3+C#4:2", Key));
        p.Track(Harp, 0.4f).Line(Parts.Transpose("r:1 D4:0.5 F#4 A4 D5 F#5 A5 | E5 C#5 A4 E4 C#4 A3:0.5", Key));
        p.Track(GlassBell, 0.45f).Line(Parts.Transpose("r:2 A5:2 E5:2", Key));
        p.Track(SparkBell, 0.25f).Line(Parts.Transpose("r:2.5 A6:0.25 E6 C#6 A5", Key));
        p.Track(SoftBass, 0.45f).Line(Parts.Transpose("D2:4 A1:2", Key));
        p.Track(Riser, 0.08f).At(0, 5.5f, "C4");
        return p;
    }

    public static Piece Main()
    {
        var p = new Piece("MainS1", bpm: 90, beats: 96, ClipKind.Loop) { Tone = 14000f, ReverbWet = 0.26f };
        // The accompaniment of the first section comes back under the second and the third.
        Parts.Held(p.Track(WarmPad, 0.2f).EchoAt(32, 64), Chords, 4);
        Parts.Arpeggio(p.Track(Kalimba, 0.5f).EchoAt(32, 64), Arp, [0, 2, 1, 3, 2, 1, 3, 2], 0.5f, 4);
        p.Track(SoftBass, 0.55f).EchoAt(32, 64).Line(Parts.Transpose(
            "D2:1.5 D2:0.5 A1:1 D2:1 | G1:1.5 G1:0.5 D2:1 G1:1 | B1:1.5 B1:0.5 F#1:1 B1:1 | A1:1.5 A1:0.5 E2:1 A1:1 |" +
            "D2:1.5 D2:0.5 A1:1 D2:1 | G1:1.5 G1:0.5 D2:1 G1:1 | E2:1.5 E2:0.5 B1:1 E2:1 | A1:1.5 A1:0.5 E2:1 C#2:1", Key));
        Parts.Beat(p.Track(Kick, 0.5f).EchoAt(32, 64), "x...o...", 0.5f, 8, 4, "A1");
        Parts.Beat(p.Track(Shaker, 0.14f).EchoAt(32, 64), ".o.x.o.x", 0.5f, 8, 4, "C4");

        // The tune: stated, sung back an octave up with sparks, then a new line over the same water.
        const string tune =
            "A5:1.5 F#5:0.5 E5:1 D5:1 | B4:3 D5:1 | F#5:1 E5:1 D5:1 B4:1 | C#5:2 E5:2 |" +
            "A5:1.5 F#5:0.5 B5:1 A5:1 | G5:2 D5:2 | E5:1 F#5:1 G5:1 B5:1 | A5:3 r:1";
        p.Track(GlassBell, 0.48f).Line(Parts.Transpose(tune, Key));
        p.Track(SparkBell, 0.36f).Line(Parts.Transpose(tune, Key + 12), 32);
        p.Track(Vibes, 0.3f).Line(Parts.Transpose("r:2 D5:2 | r:2 F#4:2 | r:2 G4:2 | r:2 A4:2 | r:2 D5:2 | r:2 B4:2 | r:2 C#5:2 | r:2 E5:2", Key), 32);
        p.Track(GlassBell, 0.46f).Line(Parts.Transpose(
            "D6:0.5 C#6:0.5 A5:1 F#5:2 | G5:1 A5:1 B5:2 | A5:0.5 F#5:0.5 D5:1 F#5:1 A5:1 | E5:4 |" +
            "F#5:1 A5:1 D6:2 | B5:1 G5:1 D5:2 | G5:0.5 F#5:0.5 E5:1 C#5:1 E5:1 | D5:3 r:1", Key), 64);
        return p;
    }
}
