using Fathom.Game.Content.Sounds.Synth;
using static Fathom.Game.Content.Sounds.Score.Instruments;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The menu theme: the boat rocking at the surface in D major. It states the score's motif (fifth, third,
/// second, tonic, falling to the sixth below) that every stage below takes darker.
/// </summary>
internal static class Menu
{
    public static Piece IntroS()
    {
        var p = new Piece("IntroS", bpm: 80, beats: 32, ClipKind.Loop) { Tone = 10000f, ReverbWet = 0.28f, ReverbRoom = 0.8f };
        string[] chords = ["D3 A3 D4 F#4", "B2 F#3 B3 D4", "G2 D3 G3 B3", "A2 E3 A3 C#4", "D3 A3 D4 F#4", "F#2 C#3 F#3 A3", "G2 D3 G3 B3", "A2 E3 G3 C#4"];
        string[] harp = ["D4 A4 D5 F#5", "B3 F#4 B4 D5", "G3 D4 G4 B4", "A3 E4 A4 C#5", "D4 A4 D5 F#5", "F#3 C#4 F#4 A4", "G3 D4 G4 B4", "A3 E4 G4 C#5"];

        Parts.Held(p.Track(WarmPad, 0.26f), chords, 4);
        Parts.Arpeggio(p.Track(Harp, 0.42f), harp, [0, 1, 2, 3, 2, 1, 2, 1], 0.5f, 4);
        p.Track(SoftBass, 0.5f).Line("D2:3 A1:1 | B1:3 F#1:1 | G1:3 D2:1 | A1:3 E2:1 | D2:3 A1:1 | F#1:3 C#2:1 | G1:3 D2:1 | A1:2 E2:1 C#2:1");
        p.Track(GlassBell, 0.5f).Line(
            "A5:2 F#5:1 E5:1 | D5:3 B4:1 | D5:1 E5:1 F#5:1 A5:1 | E5:4 |" +
            "A5:2 F#5:1 B5:1 | A5:2 F#5:2 | G5:1 F#5:1 E5:1 D5:1 | E5:3 r:1");
        var wash = p.Track(Wash, 0.15f);
        for (int b = 0; b < 32; b += 8) wash.At(b, 5, "C4");
        return p;
    }
}
