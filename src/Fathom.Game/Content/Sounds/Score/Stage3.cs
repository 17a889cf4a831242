using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The midnight zone: E Phrygian at 120 BPM. A low drone, trembling strings and a plucked ostinato circling, with
/// dry ticks; the flat second (F) pulls at every cadence. Four sections, 64 s before it comes round: the tune on a
/// dark bell, the tune broken up between bell and strings, a middle that sinks to C and D, the tune over toms.
/// </summary>
internal static class Stage3
{
    private static readonly string[] Strings3 = ["E3 G3 B3", "F3 A3 C4", "E3 G3 B3", "D3 F3 A3", "E3 G3 B3", "F3 A3 C4", "G3 B3 D4", "F3 A3 C4"];
    private static readonly string[] Roots = ["E1", "F1", "E1", "D1", "E1", "F1", "G1", "F1"];
    private static readonly string[] MidStrings = ["C3 E3 G3", "D3 F3 A3", "C3 E3 G3", "B2 D3 F3", "A2 C3 E3", "D3 F3 A3", "F3 A3 C4", "E3 G3 B3"];
    private static readonly string[] MidRoots = ["C1", "D1", "C1", "B0", "A0", "D1", "F1", "E1"];

    public static Piece Intro()
    {
        // Eight beats: the drone rises out of the dark, toms gather, and the strings lean on F before the fall to E.
        var p = new Piece("Level3Intro", bpm: 120, beats: 8, ClipKind.Once) { FixedSeconds = 4f, Tone = 3200f, ReverbWet = 0.36f, ReverbRoom = 0.82f };
        p.Track(Drone, 0.4f).Line("E1+B1:8");
        p.Track(Strings, 0.22f).Line("r:2 E3+G3+B3:3 F3+A3+C4:3");
        p.Track(Tom, 0.5f).Line("r:3 E2:1 r:1 E2:0.5 E2:0.5 F2:0.5 F2 E2:0.25 E2 E2 E2");
        p.Track(DarkBell, 0.45f).Line("B4:2 G4:1 F4:1 E4:4");
        p.Track(Riser, 0.11f).At(1, 6.8f, "C4");
        return p;
    }

    private static void Bass(Track bass, string[] roots, float at)
    {
        for (int b = 0; b < 8; b++) bass.Line($"{roots[b]}:1.5 {roots[b]}:0.5 r:1 {roots[b]}:0.5 {roots[b]}:0.5", at + b * 4);
    }

    public static Piece Main()
    {
        var p = new Piece("MainS3", bpm: 120, beats: 128, ClipKind.Loop) { Tone = 3400f, ReverbWet = 0.34f, ReverbRoom = 0.82f, ReverbDamp = 0.45f };
        p.Track(Drone, 0.4f).EchoAt(32, 96).Line("E1+B1:16 E1+B1:16");
        p.Track(Drone, 0.4f).Line("C1+G1:16 A0+E1:8 E1+B1:8", 64);
        Parts.Held(p.Track(DeepStrings, 0.24f).EchoAt(32, 96), Strings3, 4);
        Parts.Held(p.Track(DeepStrings, 0.24f), MidStrings, 4, 64);
        p.Track(LowPluck, 0.36f).EchoAt(32, 96).Repeat("E3:0.5 B3 F3 B3 E3 B3 G3 F3", 8);
        p.Track(LowPluck, 0.36f).Repeat("C3:0.5 G3 D3 G3 C3 G3 E3 D3", 4, 64);
        p.Track(LowPluck, 0.36f).Repeat("A2:0.5 E3 B2 E3 A2 E3 C3 B2", 2, 80);
        p.Track(LowPluck, 0.36f).Repeat("E3:0.5 B3 F3 B3 E3 B3 G3 F3", 2, 88);
        Bass(p.Track(DeepBass, 0.42f).EchoAt(32, 96), Roots, 0);
        Bass(p.Track(DeepBass, 0.42f), MidRoots, 64);
        Parts.Beat(p.Track(Kick, 0.55f).EchoAt(32, 64, 96), "x...x...x...x...", 0.25f, 8, 4, "G1");
        Parts.Beat(p.Track(Tick, 0.3f).EchoAt(32, 64, 96), "..o...o...o...ox", 0.25f, 8, 4, "C4");

        const string tune =
            "B4:2 G4:1 F4:1 | E4:3 C4:1 | E4:1 F4:1 G4:1 B4:1 | A4:2 F4:2 |" +
            "B4:2 G4:1 C5:1 | B4:2 F4:2 | G4:1 F4:1 E4:1 D4:1 | F4:4";
        p.Track(DarkBell, 0.46f).Line(tune);
        p.Track(DarkBell, 0.46f).Line("B4:2 r:2 | E4:3 r:1 | E4:1 F4:1 r:2 | A4:2 r:2 | B4:2 r:2 | B4:2 r:2 | G4:1 F4:1 r:2 | F4:4", 32);
        p.Track(Strings, 0.2f).Line("r:2 G4:1 F4:1 | r:3 C4:1 | r:2 G4:1 B4:1 | r:2 F4:2 | r:2 G4:1 C5:1 | r:2 F4:2 | r:2 E4:1 D4:1 | r:4", 32);
        p.Track(DarkBell, 0.44f).Line(
            "G4:2 E4:1 D4:1 | C4:4 | D4:1 F4:1 A4:2 | G4:4 |" +
            "E4:2 C4:1 B3:1 | A3:4 | C4:1 D4:1 F4:2 | E4:3 F4:1", 64);
        // Last, the tune bowed low on the trembling strings, the bell only marking the bars.
        p.Track(Strings, 0.3f).Line(Parts.Transpose(tune, -12), 96);
        p.Track(DarkBell, 0.36f).Line("E5:4 | C5:4 | G4:4 | F4:4 | E5:4 | B4:4 | D5:4 | F4:4", 96);
        var toms = p.Track(Tom, 0.38f).EchoAt(32, 64, 96);
        toms.Line("E2:0.25 E2 F2 E2", 14.5f);
        toms.Line("E2:0.25 E2 F2 F2 E2 E2", 30f);
        p.Track(Tom, 0.3f).Line("E2:1 r:3 | F2:0.5 E2:0.5 r:3 | E2:1 r:3 | F2:0.5 F2:0.5 E2:1 r:2", 96);
        return p;
    }
}
