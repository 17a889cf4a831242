using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The menu theme: the boat rocking at the surface in D major, slow and warm (the water's top rounded off). It
/// states the score's motif (fifth, third, second, tonic, falling to the sixth below) that every stage below takes
/// its own way. Three sections, 72 s before it comes round: the motif on bells, then on vibes answered by the
/// bells, then a middle part on new chords.
/// </summary>
internal static class Menu
{
    public static Piece IntroS()
    {
        var p = new Piece("IntroS", bpm: 80, beats: 96, ClipKind.Loop) { Tone = 6500f, ReverbWet = 0.3f, ReverbRoom = 0.82f };
        string[] chords = ["D3 A3 D4 F#4", "B2 F#3 B3 D4", "G2 D3 G3 B3", "A2 E3 A3 C#4", "D3 A3 D4 F#4", "F#2 C#3 F#3 A3", "G2 D3 G3 B3", "A2 E3 G3 C#4"];
        string[] harp = ["D4 A4 D5 F#5", "B3 F#4 B4 D5", "G3 D4 G4 B4", "A3 E4 A4 C#5", "D4 A4 D5 F#5", "F#3 C#4 F#4 A4", "G3 D4 G4 B4", "A3 E4 G4 C#5"];
        const string bass = "D2:3 A1:1 | B1:3 F#1:1 | G1:3 D2:1 | A1:3 E2:1 | D2:3 A1:1 | F#1:3 C#2:1 | G1:3 D2:1 | A1:2 E2:1 C#2:1";
        const string motif =
            "A5:2 F#5:1 E5:1 | D5:3 B4:1 | D5:1 E5:1 F#5:1 A5:1 | E5:4 |" +
            "A5:2 F#5:1 B5:1 | A5:2 F#5:2 | G5:1 F#5:1 E5:1 D5:1 | E5:3 r:1";

        // Sections one and two share the accompaniment; the melody changes hands.
        Parts.Held(p.Track(WarmPad, 0.26f).EchoAt(32), chords, 4);
        Parts.Arpeggio(p.Track(Harp, 0.42f).EchoAt(32), harp, [0, 1, 2, 3, 2, 1, 2, 1], 0.5f, 4);
        p.Track(SoftBass, 0.5f).EchoAt(32).Line(bass);
        var wash = p.Track(Wash, 0.15f).EchoAt(32, 64);
        for (int b = 0; b < 32; b += 8) wash.At(b, 5, "C4");
        p.Track(GlassBell, 0.5f).Line(motif);
        p.Track(Vibes, 0.5f).Line(Parts.Transpose(motif, -12), 32);
        p.Track(GlassBell, 0.3f).Line("r:4 D6:2 B5:2 | r:4 A5:4 | r:4 F#5:2 E5:2 | r:4 C#6:4 | r:4 D6:2 B5:2 | r:4 A5:4 | r:4 B5:2 A5:2 | r:4", 32);

        // The middle: the subdominant side, a longer line over a walking bass, and home by the dominant.
        string[] midChords = ["G2 D3 G3 B3", "D3 A3 D4 F#4", "E3 B3 E4 G4", "B2 F#3 B3 D4", "G2 D3 G3 B3", "A2 E3 A3 C#4", "B2 F#3 B3 D4", "A2 E3 G3 C#4"];
        string[] midHarp = ["G3 B3 D4 G4", "F#3 A3 D4 F#4", "E3 G3 B3 E4", "F#3 B3 D4 F#4", "G3 B3 D4 G4", "A3 C#4 E4 A4", "B3 D4 F#4 B4", "A3 C#4 E4 G4"];
        Parts.Held(p.Track(WarmPad, 0.26f), midChords, 4, 64);
        Parts.Arpeggio(p.Track(Harp, 0.38f), midHarp, [0, 2, 1, 3, 2, 0, 1, 3], 0.5f, 4, 64);
        p.Track(SoftBass, 0.5f).Line("G1:2 A1:1 B1:1 | D2:2 C#2:1 B1:1 | E2:2 D2:1 C#2:1 | B1:4 | G1:2 F#1:1 E1:1 | A1:4 | B1:2 A1:1 G1:1 | A1:2 E2:1 C#2:1", 64);
        p.Track(GlassBell, 0.48f).Line(
            "B5:2 D6:1 B5:1 | A5:3 F#5:1 | G5:1 A5:1 B5:1 G5:1 | F#5:4 |" +
            "E5:1 G5:1 B5:2 | C#6:2 A5:2 | B5:1 A5:1 G5:1 F#5:1 | E5:3 r:1", 64);
        return p;
    }
}
