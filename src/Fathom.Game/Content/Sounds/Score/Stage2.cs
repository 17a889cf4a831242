using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>Twilight water: the relative minor, B minor at 105 BPM; the bass starts to push in eighths.</summary>
internal static class Stage2
{
    private static readonly string[] Chords = ["B2 F#3 B3 D4", "G2 D3 G3 B3", "D3 A3 D4 F#4", "A2 E3 A3 C#4", "B2 F#3 B3 D4", "G2 D3 G3 B3", "E3 G3 B3 E4", "F#2 C#3 F#3 A#3"];
    private static readonly string[] Arp = ["B3 D4 F#4 B4", "G3 B3 D4 G4", "D4 F#4 A4 D5", "A3 C#4 E4 A4", "B3 D4 F#4 B4", "G3 B3 D4 G4", "E4 G4 B4 E5", "F#3 A#3 C#4 F#4"];
    private static readonly string[] Roots = ["B1", "G1", "D2", "A1", "B1", "G1", "E2", "F#1"];

    public static Piece Intro()
    {
        // Seven beats: the twilight chord gathers over the eighths of the bass, then the dominant F#.
        var p = new Piece("Level2Intro", bpm: 105, beats: 7, ClipKind.Once) { FixedSeconds = 4f, Tone = 7000f, ReverbWet = 0.32f };
        p.Track(Swell, 0.38f).Line("B2+F#3+B3+D4:5 F#2+C#3+F#3+A#3:2");
        p.Track(PulseBass, 0.45f).Line("r:2 B1:0.5 B1 B1 B1 B1 B1 | F#1:0.5 F#1 F#1 F#1");
        p.Track(Vibes, 0.45f).Line("F#5:2 D5:1 C#5:1 B4:1 r:1 A#4:1");
        p.Track(Riser, 0.1f).At(0, 6.5f, "C4");
        p.Track(Kick, 0.4f).Line("r:5 A1:0.5 A1:0.5 A1:1");
        return p;
    }

    public static Piece Main()
    {
        var p = new Piece("MainS2", bpm: 105, beats: 32, ClipKind.Loop) { Tone = 7000f, ReverbWet = 0.3f, ReverbRoom = 0.8f };
        Parts.Held(p.Track(DuskPad, 0.28f), Chords, 4);
        Parts.Arpeggio(p.Track(Harp, 0.36f), Arp, [0, 2, 3, 2, 1, 2, 3, 1], 0.5f, 4);
        var bass = p.Track(PulseBass, 0.5f);
        for (int b = 0; b < 8; b++) bass.Line($"{Roots[b]}:0.5 {Roots[b]} {Roots[b]} {Roots[b]} {Roots[b]} {Roots[b]} {Roots[b]} {Roots[b]}", b * 4);
        p.Track(Vibes, 0.5f).Line(
            "F#5:2 D5:1 C#5:1 | B4:3 G4:1 | A4:1 B4:1 D5:1 F#5:1 | E5:2 C#5:2 |" +
            "F#5:2 D5:1 G5:1 | F#5:2 D5:2 | E5:1 D5:1 C#5:1 B4:1 | C#5:2 A#4:2");
        Parts.Beat(p.Track(Kick, 0.55f), "x...o..ox...o...", 0.25f, 8, 4, "A1");
        Parts.Beat(p.Track(Shaker, 0.13f), "o.x.o.x.o.x.o.xo", 0.25f, 8, 4, "C4");
        return p;
    }
}
