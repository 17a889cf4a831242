using Fathom.Game.Content.Sounds.Synth;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The water itself: a low rush that swells and ebbs, far-off bubbles, a distant groan now and then. It plays
/// under everything, well below the music, and alone when the music is off.
/// </summary>
internal static class WaterBed
{
    /// <summary>Well under the music: heard in its gaps, never over it.</summary>
    public const float Loudness = -33f;

    private static readonly Instrument Rush = new Hiss(fromHz: 170f, toHz: 330f, attack: 2.5f, release: 2f, resonance: 0.25f);
    private static readonly Instrument Swirl = new Hiss(fromHz: 520f, toHz: 260f, attack: 1.8f, release: 1.6f, resonance: 0.45f);
    private static readonly Instrument Bubble = new Chirp(bend: 2.4f, decay: 0.03f, attack: 0.002f);
    private static readonly Instrument Groan = new Pad(Tables.Warm, attack: 1.5f, release: 1.2f, cutoff: 300f, detuneCents: 18f, layers: 2, vibratoHz: 0.2f);

    public static Piece Bed()
    {
        // 28 s at 60 BPM; the right side hears it 14 s on, so the two sides never say the same at once.
        var p = new Piece("Ambient", bpm: 60, beats: 28, ClipKind.Loop) { Tone = 2400f, ReverbWet = 0.45f, ReverbRoom = 0.86f, ReverbDamp = 0.5f, Loudness = Loudness };
        var rush = p.Track(Rush, 1f);
        for (int b = 0; b < 28; b += 4) rush.At(b, 5.5f, "C4", b % 8 == 0 ? 1f : 0.75f);
        var swirl = p.Track(Swirl, 0.5f);
        swirl.At(3, 4, "C4").At(13, 5, "C4", 0.8f).At(21, 4, "C4", 0.9f);
        var bubbles = p.Track(Bubble, 0.16f);
        float[] at = [1.3f, 1.42f, 1.5f, 6.8f, 6.9f, 11.2f, 11.27f, 11.4f, 11.48f, 17.6f, 17.7f, 23.1f, 23.25f, 23.3f, 26.4f];
        for (int i = 0; i < at.Length; i++) bubbles.AtHz(at[i], 0.04f, 380f + (i * 137 % 9) * 60f, 0.5f + (i * 53 % 5) * 0.1f);
        p.Track(Groan, 0.3f).At(8, 5, "A1").At(19, 6, "F1", 0.8f);
        return p;
    }
}
