using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>Sunlit shallows: D major at 90 BPM, kalimba and bells over a light pulse.</summary>
internal static class Stage1
{
    private static readonly string[] Chords = ["D3 A3 D4 F#4", "G2 D3 G3 B3", "B2 F#3 B3 D4", "A2 E3 A3 C#4", "D3 A3 D4 F#4", "G2 D3 G3 B3", "E3 G3 B3 E4", "A2 E3 G3 C#4"];
    private static readonly string[] Arp = ["D4 F#4 A4 D5", "G3 B3 D4 G4", "B3 D4 F#4 B4", "A3 C#4 E4 A4", "D4 F#4 A4 D5", "G3 B3 D4 G4", "E4 G4 B4 E5", "A3 C#4 E4 G4"];

    public static Piece Intro()
    {
        // Six beats: a swell from the surface down into the stage, ending on the dominant.
        var p = new Piece("Level1Intro", bpm: 90, beats: 6, ClipKind.Once) { FixedSeconds = 4f, Tone = 12000f, ReverbWet = 0.3f };
        p.Track(Swell, 0.35f).Line("D3+A3+D4+F#4:4 A2+E3+A3+C#4:2");
        p.Track(Harp, 0.4f).Line("r:1 D4:0.5 F#4 A4 D5 F#5 A5 | E5 C#5 A4 E4 C#4 A3:0.5");
        p.Track(GlassBell, 0.45f).Line("r:2 A5:2 E5:2");
        p.Track(SoftBass, 0.45f).Line("D2:4 A1:2");
        p.Track(Riser, 0.08f).At(0, 5.5f, "C4");
        return p;
    }

    public static Piece Main()
    {
        var p = new Piece("MainS1", bpm: 90, beats: 32, ClipKind.Loop) { Tone = 12000f, ReverbWet = 0.26f };
        Parts.Held(p.Track(WarmPad, 0.22f), Chords, 4);
        Parts.Arpeggio(p.Track(Kalimba, 0.5f), Arp, [0, 2, 1, 3, 2, 1, 3, 2], 0.5f, 4);
        p.Track(SoftBass, 0.55f).Line(
            "D2:1.5 D2:0.5 A1:1 D2:1 | G1:1.5 G1:0.5 D2:1 G1:1 | B1:1.5 B1:0.5 F#1:1 B1:1 | A1:1.5 A1:0.5 E2:1 A1:1 |" +
            "D2:1.5 D2:0.5 A1:1 D2:1 | G1:1.5 G1:0.5 D2:1 G1:1 | E2:1.5 E2:0.5 B1:1 E2:1 | A1:1.5 A1:0.5 E2:1 C#2:1");
        p.Track(GlassBell, 0.48f).Line(
            "A5:1.5 F#5:0.5 E5:1 D5:1 | B4:3 D5:1 | F#5:1 E5:1 D5:1 B4:1 | C#5:2 E5:2 |" +
            "A5:1.5 F#5:0.5 B5:1 A5:1 | G5:2 D5:2 | E5:1 F#5:1 G5:1 B5:1 | A5:3 r:1");
        Parts.Beat(p.Track(Kick, 0.5f), "x...o...", 0.5f, 8, 4, "A1");
        Parts.Beat(p.Track(Shaker, 0.12f), ".o.x.o.x", 0.5f, 8, 4, "C4");
        return p;
    }
}
