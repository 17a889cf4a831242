using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The abyss, without end: C# minor at 135 BPM, the lowest and darkest of all (the water passes little above
/// 1.5 kHz). No plucks here: bowed strings, a throbbing sub-bass, a heartbeat, gongs and the tritone G set against
/// C#; the motif returns on a metallic bell. Five sections, 71 s before it comes round.
/// </summary>
internal static class Stage4
{
    private static readonly string[] Strings4 = ["C#3 E3 G#3", "D3 F#3 A3", "C#3 E3 G#3", "G2 B2 D3", "C#3 E3 G#3", "D3 F#3 A3", "A2 C#3 E3", "G#2 C3 D#3"];
    private static readonly string[] Roots = ["C#1", "D1", "C#1", "G1", "C#1", "D1", "A1", "G#1"];
    private static readonly string[] MidStrings = ["A2 C#3 E3", "G2 B2 D3", "F#2 A2 C#3", "G#2 C3 D#3", "A2 C#3 E3", "D3 F#3 A3", "G2 B2 D3", "G#2 C3 D#3"];
    private static readonly string[] MidRoots = ["A0", "G1", "F#1", "G#1", "A0", "D1", "G1", "G#1"];

    public static Piece Intro()
    {
        // Nine beats: the heartbeat quickens under the drone, the tritone sounds, then the fall into the abyss.
        var p = new Piece("Level4Intro", bpm: 135, beats: 9, ClipKind.Once) { FixedSeconds = 4f, Tone = 1800f, ReverbWet = 0.4f, ReverbRoom = 0.85f };
        p.Track(Drone, 0.42f).Line("C#1+G#1:5 C#1+G1:4");
        p.Track(Heart, 0.6f).Line("C#2:1 r:1 C#2:0.5 C#2:1.5 C#2:0.5 C#2:0.5 C#2:0.5 C#2:0.5 C#2:0.25 C#2 C#2 C#2 C#2:1");
        p.Track(Gong, 0.3f).At(0, 4, "C#3").At(5, 4, "G2");
        p.Track(DeepStrings, 0.22f).Line("r:3 G#3+C#4:2 G3+C#4:4");
        p.Track(DarkBell, 0.42f).Line("r:4 G#4:2 E4:1 D#4:1 C#4:1");
        p.Track(Riser, 0.09f).At(1, 7.8f, "C4");
        return p;
    }

    private static void Throb(Track bass, string[] roots, float at)
    {
        for (int b = 0; b < 8; b++) bass.Line($"{roots[b]}:0.75 {roots[b]}:0.25 r:1 {roots[b]}:0.75 {roots[b]}:0.25 r:1", at + b * 4);
    }

    private static void Pulse(Track t, string[] roots, float at)
    {
        for (int b = 0; b < 8; b++)
        {
            string r = roots[b].Replace("0", "2", StringComparison.Ordinal).Replace("1", "2", StringComparison.Ordinal);
            t.Line($"{r}:0.5 {r} r:0.5 {r} {r}:0.5 r {r} {r}", at + b * 4);
        }
    }

    public static Piece Main()
    {
        var p = new Piece("MainS4", bpm: 135, beats: 160, ClipKind.Loop) { Tone = 1500f, ReverbWet = 0.4f, ReverbRoom = 0.86f, ReverbDamp = 0.6f };
        // Sections one, two and four share their ground; three and five sink to A.
        p.Track(Drone, 0.42f).EchoAt(32, 96).Line("C#1+G#1:12 C#1+G1:4 C#1+G#1:12 C#1+G1:4");
        p.Track(Drone, 0.42f).EchoAt(64).Line("A0+E1:16 A0+E1:8 G#0+D#1:8", 64);
        Parts.Held(p.Track(DeepStrings, 0.26f).EchoAt(32, 96), Strings4, 4);
        Parts.Held(p.Track(DeepStrings, 0.26f).EchoAt(64), MidStrings, 4, 64);
        Throb(p.Track(DeepBass, 0.45f).EchoAt(32, 96), Roots, 0);
        Throb(p.Track(DeepBass, 0.45f).EchoAt(64), MidRoots, 64);
        Pulse(p.Track(PulseBass, 0.3f).EchoAt(32, 96), Roots, 0);
        Pulse(p.Track(PulseBass, 0.3f).EchoAt(64), MidRoots, 64);
        Parts.Beat(p.Track(Heart, 0.62f).EchoAt(32, 64, 96, 128), "x..o....x..o....", 0.25f, 8, 4, "C#2");
        var gong = p.Track(Gong, 0.26f).EchoAt(32, 64, 96, 128);
        gong.At(0, 4, "C#3").At(12, 4, "G2").At(16, 4, "C#3").At(28, 4, "G#2");

        const string tune =
            "G#4:2 E4:1 D#4:1 | C#4:3 A3:1 | C#4:1 D4:1 E4:1 G#4:1 | G4:4 |" +
            "G#4:2 E4:1 A4:1 | G#4:2 D4:2 | E4:1 D4:1 C#4:1 B3:1 | C4:2 D#4:2";
        p.Track(DarkBell, 0.45f).Line(tune);
        p.Track(DarkBell, 0.45f).Line("G#4:4 | C#4:4 | r:2 E4:1 G#4:1 | G4:4 | G#4:4 | D4:4 | r:2 C#4:1 B3:1 | C4:4", 32);
        p.Track(DarkBell, 0.43f).Line(
            "E4:2 C#4:1 B3:1 | A3:4 | D4:2 B3:1 A3:1 | G#3:4 |" +
            "A3:1 C#4:1 E4:2 | F#4:2 D4:2 | D4:1 C#4:1 B3:1 A3:1 | G#3:4", 64);
        p.Track(DarkBell, 0.45f).Line(tune, 96);
        p.Track(DeepStrings, 0.2f).Line("r:4 | E4:4 | r:4 | D4:4 | r:4 | B3:4 | r:4 | D#4:4", 96);
        p.Track(DarkBell, 0.4f).Line("C#4:4 | A3:4 | B3:4 | G#3:4 | A3:2 E4:2 | D4:4 | B3:2 D4:2 | C4:2 D#4:2", 128);
        return p;
    }
}
