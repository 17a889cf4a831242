using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The midnight zone: E Phrygian at 120 BPM. A low drone, trembling strings and a circling ostinato; the flat
/// second (F) pulls at every cadence.
/// </summary>
internal static class Stage3
{
    private static readonly string[] Strings3 = ["E3 G3 B3", "F3 A3 C4", "E3 G3 B3", "D3 F3 A3", "E3 G3 B3", "F3 A3 C4", "G3 B3 D4", "F3 A3 C4"];
    private static readonly string[] Roots = ["E1", "F1", "E1", "D1", "E1", "F1", "G1", "F1"];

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

    public static Piece Main()
    {
        var p = new Piece("MainS3", bpm: 120, beats: 32, ClipKind.Loop) { Tone = 3200f, ReverbWet = 0.34f, ReverbRoom = 0.82f, ReverbDamp = 0.45f };
        var drone = p.Track(Drone, 0.4f);
        drone.Line("E1+B1:16 E1+B1:16");
        Parts.Held(p.Track(DeepStrings, 0.24f), Strings3, 4);
        p.Track(LowPluck, 0.36f).Repeat("E3:0.5 B3 F3 B3 E3 B3 G3 F3", 8);
        var bass = p.Track(DeepBass, 0.42f);
        for (int b = 0; b < 8; b++) bass.Line($"{Roots[b]}:1.5 {Roots[b]}:0.5 r:1 {Roots[b]}:0.5 {Roots[b]}:0.5", b * 4);
        p.Track(DarkBell, 0.46f).Line(
            "B4:2 G4:1 F4:1 | E4:3 C4:1 | E4:1 F4:1 G4:1 B4:1 | A4:2 F4:2 |" +
            "B4:2 G4:1 C5:1 | B4:2 F4:2 | G4:1 F4:1 E4:1 D4:1 | F4:4");
        Parts.Beat(p.Track(Kick, 0.55f), "x...x...x...x...", 0.25f, 8, 4, "G1");
        Parts.Beat(p.Track(Tick, 0.3f), "..o...o...o...ox", 0.25f, 8, 4, "C4");
        var toms = p.Track(Tom, 0.38f);
        toms.Line("E2:0.25 E2 F2 E2", 14.5f);
        toms.Line("E2:0.25 E2 F2 F2 E2 E2", 30f);
        return p;
    }
}
