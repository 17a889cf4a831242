using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>The game-over lament and the mystery map's theme.</summary>
internal static class Endings
{
    /// <summary>The motif in D minor, slow, over a falling bass: the surface key, lost. It loops like the theme it follows.</summary>
    public static Piece GameOver()
    {
        var p = new Piece("GameOver", bpm: 80, beats: 16, ClipKind.Loop) { Tone = 5000f, ReverbWet = 0.36f, ReverbRoom = 0.84f };
        string[] chords = ["D3 A3 D4 F4", "Bb2 F3 Bb3 D4", "G2 D3 G3 Bb3", "A2 E3 G3 C#4"];
        string[] harp = ["D4 F4 A4 D5", "Bb3 D4 F4 Bb4", "G3 Bb3 D4 G4", "A3 C#4 E4 G4"];
        Parts.Held(p.Track(DuskPad, 0.26f), chords, 4);
        Parts.Arpeggio(p.Track(Harp, 0.5f), harp, [0, 1, 2, 3], 1f, 4);
        p.Track(SoftBass, 0.5f).Line("D2:4 | Bb1:4 | G1:4 | A1:4");
        p.Track(GlassBell, 0.46f).Line("A5:2 F5:1 E5:1 | D5:3 Bb4:1 | G5:2 E5:1 D5:1 | C#5:3 r:1");
        return p;
    }

    /// <summary>A chart unrolled: a harp sweep and bells in C Lydian, a held chord that shimmers and fades.</summary>
    public static Piece MapReveal()
    {
        var p = new Piece("MapReveal", bpm: 84, beats: 12, ClipKind.Once) { Tone = 11000f, ReverbWet = 0.34f, ReverbRoom = 0.84f };
        var harp = p.Track(Harp, 0.5f);
        harp.Line("C4:0.125 E4 G4 B4 D5 F#5 A5 B5 C6 B5 A5 F#5 D5 B4 G4 E4", 0f);
        harp.Line("C4:0.125 E4 G4 B4 D5 F#5 A5 B5 C6", 6f);
        p.Track(Swell, 0.26f).Line("C3+G3+B3+E4+F#4:8 A2+E3+B3+C#4+F#4:4");
        p.Track(GlassBell, 0.46f).Line("r:2 G5:1.5 E5:0.5 D5:1 C5:1 | A4:2 B4:1 D5:1 F#5:2 E5:2");
        p.Track(SparkBell, 0.22f).Line("r:8 B6:0.25 F#6 E6 B5 r:1 C#6:0.25 F#6 B6:0.5");
        p.Track(SoftBass, 0.4f).Line("C2:8 A1:4");
        p.Track(Wash, 0.15f).At(0, 6, "C4");
        return p;
    }
}
