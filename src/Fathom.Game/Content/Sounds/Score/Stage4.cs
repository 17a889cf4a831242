using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The abyss, without end: C# minor at 135 BPM, lowest of all, a heartbeat, a sixteenth-note ostinato and the
/// tritone G set against C#. The motif returns on a metallic bell.
/// </summary>
internal static class Stage4
{
    private static readonly string[] Strings4 = ["C#3 E3 G#3", "D3 F#3 A3", "C#3 E3 G#3", "G2 B2 D3", "C#3 E3 G#3", "D3 F#3 A3", "A2 C#3 E3", "G#2 C3 D#3"];
    private static readonly string[] Roots = ["C#1", "D1", "C#1", "G1", "C#1", "D1", "A1", "G#1"];

    public static Piece Intro()
    {
        // Nine beats: the heartbeat quickens under the drone, the tritone sounds, then the fall into the abyss.
        var p = new Piece("Level4Intro", bpm: 135, beats: 9, ClipKind.Once) { FixedSeconds = 4f, Tone = 2200f, ReverbWet = 0.4f, ReverbRoom = 0.85f };
        p.Track(Drone, 0.42f).Line("C#1+G#1:5 C#1+G1:4");
        p.Track(Heart, 0.6f).Line("C#2:1 r:1 C#2:0.5 C#2:1.5 C#2:0.5 C#2:0.5 C#2:0.5 C#2:0.5 C#2:0.25 C#2 C#2 C#2 C#2:1");
        p.Track(Gong, 0.3f).At(0, 4, "C#3").At(5, 4, "G2");
        p.Track(Strings, 0.2f).Line("r:3 G#3+C#4:2 G3+C#4:4");
        p.Track(DarkBell, 0.42f).Line("r:4 G#4:2 E4:1 D#4:1 C#4:1");
        p.Track(Riser, 0.11f).At(1, 7.8f, "C4");
        return p;
    }

    public static Piece Main()
    {
        var p = new Piece("MainS4", bpm: 135, beats: 32, ClipKind.Loop) { Tone = 2200f, ReverbWet = 0.38f, ReverbRoom = 0.84f, ReverbDamp = 0.5f };
        p.Track(Drone, 0.42f).Line("C#1+G#1:12 C#1+G1:4 C#1+G#1:12 C#1+G1:4");
        Parts.Held(p.Track(DeepStrings, 0.24f), Strings4, 4);
        var ostinato = p.Track(LowPluck, 0.32f);
        for (int b = 0; b < 8; b++)
        {
            string r = Roots[b].Replace("1", "3", StringComparison.Ordinal);
            ostinato.Line($"{r}:0.25 {r} G#3 {r} D3 {r} G3 {r} {r} {r} G#3 {r} E3 D3 C#3 G2", b * 4);
        }
        var bass = p.Track(DeepBass, 0.45f);
        for (int b = 0; b < 8; b++) bass.Line($"{Roots[b]}:0.75 {Roots[b]}:0.25 r:1 {Roots[b]}:0.75 {Roots[b]}:0.25 r:1", b * 4);
        Parts.Beat(p.Track(Heart, 0.62f), "x..o....x..o....", 0.25f, 8, 4, "C#2");
        Parts.Beat(p.Track(Tick, 0.26f), "o.o.o.o.o.o.o.oo", 0.25f, 8, 4, "C4");
        p.Track(DarkBell, 0.45f).Line(
            "G#4:2 E4:1 D#4:1 | C#4:3 A3:1 | C#4:1 D4:1 E4:1 G#4:1 | G4:4 |" +
            "G#4:2 E4:1 A4:1 | G#4:2 D4:2 | E4:1 D4:1 C#4:1 B3:1 | C4:2 D#4:2");
        var gong = p.Track(Gong, 0.26f);
        gong.At(0, 4, "C#3").At(12, 4, "G2").At(16, 4, "C#3").At(28, 4, "G#2");
        return p;
    }
}
