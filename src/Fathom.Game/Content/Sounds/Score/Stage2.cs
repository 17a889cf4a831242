using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// Twilight water: B minor at 105 BPM, harp and vibes over a bass pushing in eighths. Four sections, 73 s before
/// it comes round: the tune, the tune with the harp answering, a middle on the relative major, the tune again with
/// a counter-line.
/// </summary>
internal static class Stage2
{
    private static readonly string[] Chords = ["B2 F#3 B3 D4", "G2 D3 G3 B3", "D3 A3 D4 F#4", "A2 E3 A3 C#4", "B2 F#3 B3 D4", "G2 D3 G3 B3", "E3 G3 B3 E4", "F#2 C#3 F#3 A#3"];
    private static readonly string[] Arp = ["B3 D4 F#4 B4", "G3 B3 D4 G4", "D4 F#4 A4 D5", "A3 C#4 E4 A4", "B3 D4 F#4 B4", "G3 B3 D4 G4", "E4 G4 B4 E5", "F#3 A#3 C#4 F#4"];
    private static readonly string[] Roots = ["B1", "G1", "D2", "A1", "B1", "G1", "E2", "F#1"];

    private static readonly string[] MidChords = ["D3 A3 D4 F#4", "A2 E3 A3 C#4", "G2 D3 G3 B3", "D3 A3 D4 F#4", "E3 G3 B3 E4", "B2 F#3 B3 D4", "G2 D3 G3 B3", "F#2 C#3 F#3 A#3"];
    private static readonly string[] MidArp = ["D4 F#4 A4 D5", "C#4 E4 A4 C#5", "B3 D4 G4 B4", "A3 D4 F#4 A4", "G3 B3 E4 G4", "F#3 B3 D4 F#4", "G3 B3 D4 G4", "F#3 A#3 C#4 F#4"];
    private static readonly string[] MidRoots = ["D2", "A1", "G1", "D2", "E2", "B1", "G1", "F#1"];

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

    private static void Pulse(Track bass, string[] roots, float at)
    {
        for (int b = 0; b < 8; b++)
            bass.Line($"{roots[b]}:0.5 {roots[b]} {roots[b]} {roots[b]} {roots[b]} {roots[b]} {roots[b]} {roots[b]}", at + b * 4);
    }

    public static Piece Main()
    {
        var p = new Piece("MainS2", bpm: 105, beats: 128, ClipKind.Loop) { Tone = 7000f, ReverbWet = 0.3f, ReverbRoom = 0.8f };
        // Sections one, two and four share their accompaniment; three moves to the relative major.
        Parts.Held(p.Track(DuskPad, 0.28f).EchoAt(32, 96), Chords, 4);
        Parts.Arpeggio(p.Track(Harp, 0.36f).EchoAt(32, 96), Arp, [0, 2, 3, 2, 1, 2, 3, 1], 0.5f, 4);
        Pulse(p.Track(PulseBass, 0.5f).EchoAt(32, 96), Roots, 0);
        Parts.Beat(p.Track(Kick, 0.55f).EchoAt(32, 64, 96), "x...o..ox...o...", 0.25f, 8, 4, "A1");
        Parts.Beat(p.Track(Shaker, 0.13f).EchoAt(32, 64, 96), "o.x.o.x.o.x.o.xo", 0.25f, 8, 4, "C4");

        const string tune =
            "F#5:2 D5:1 C#5:1 | B4:3 G4:1 | A4:1 B4:1 D5:1 F#5:1 | E5:2 C#5:2 |" +
            "F#5:2 D5:1 G5:1 | F#5:2 D5:2 | E5:1 D5:1 C#5:1 B4:1 | C#5:2 A#4:2";
        p.Track(Vibes, 0.5f).Line(tune);
        // Second time the vibes leave gaps and the bells fill them.
        p.Track(Vibes, 0.5f).Line("F#5:2 D5:1 C#5:1 | B4:4 | A4:1 B4:1 D5:2 | E5:4 | F#5:2 D5:1 G5:1 | F#5:4 | E5:1 D5:1 C#5:2 | A#4:4", 32);
        p.Track(GlassBell, 0.32f).Line("r:4 | r:2 D6:1 B5:1 | r:2 A5:1 F#5:1 | r:2 G5:1 E5:1 | r:4 | r:2 A5:1 B5:1 | r:2 G5:1 F#5:1 | r:2 C#6:2", 32);

        Parts.Held(p.Track(DuskPad, 0.28f), MidChords, 4, 64);
        Parts.Arpeggio(p.Track(Harp, 0.34f), MidArp, [0, 1, 2, 3, 2, 3, 1, 2], 0.5f, 4, 64);
        Pulse(p.Track(PulseBass, 0.5f), MidRoots, 64);
        p.Track(Vibes, 0.5f).Line(
            "A5:1.5 F#5:0.5 D5:2 | C#5:1 E5:1 A5:2 | B5:1.5 G5:0.5 D5:2 | F#5:4 |" +
            "G5:1 F#5:1 E5:1 G5:1 | F#5:1.5 D5:0.5 B4:2 | D5:1 C#5:1 B4:1 D5:1 | C#5:4", 64);

        // Last, the tune up an octave on glass over the harp's counter-line, the vibes answering below.
        p.Track(GlassBell, 0.44f).Line(Parts.Transpose(tune, 12), 96);
        p.Track(Vibes, 0.34f).Line("r:2 B4:2 | r:2 D5:2 | r:2 F#4:2 | r:2 A4:2 | r:2 B4:2 | r:2 A4:2 | r:2 G4:2 | r:2 C#5:2", 96);
        p.Track(Harp, 0.3f).Line("D5:2 B4:2 | G4:4 | F#4:2 A4:2 | C#5:2 A4:2 | D5:2 B4:2 | B4:4 | G4:2 E4:2 | F#4:4", 96);
        return p;
    }
}
