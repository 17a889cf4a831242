using Fathom.Game.Content.Sounds.Synth;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>Ways of writing the accompaniment from one chord per bar, shared by every theme of the score.</summary>
internal static class Parts
{
    /// <summary>Each bar's chord held for the whole bar (chord tones separated by spaces).</summary>
    public static void Held(Track t, string[] bars, float beatsPerBar, float startBeat = 0f, float velocity = 1f)
    {
        for (int b = 0; b < bars.Length; b++)
            t.At(startBeat + b * beatsPerBar, beatsPerBar, bars[b].Replace(' ', '+'), velocity);
    }

    /// <summary>
    /// An arpeggio through each bar's chord: <paramref name="pattern"/> picks chord tones by index, one every
    /// <paramref name="step"/> beats; accents fall on the beats.
    /// </summary>
    public static void Arpeggio(Track t, string[] bars, int[] pattern, float step, float beatsPerBar,
        float startBeat = 0f, float velocity = 1f, float accent = 1.25f)
    {
        int perBar = (int)Math.Round(beatsPerBar / step);
        for (int b = 0; b < bars.Length; b++)
        {
            string[] tones = bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int k = 0; k < perBar; k++)
            {
                float beat = k * step;
                bool onBeat = MathF.Abs(beat - MathF.Round(beat)) < 1e-3f;
                string tone = tones[pattern[k % pattern.Length] % tones.Length];
                t.At(startBeat + b * beatsPerBar + beat, step, tone, velocity * (onBeat ? accent : 1f) / accent);
            }
        }
    }

    /// <summary>One drum or shaker hit at each position of a bar pattern ('x' loud, 'o' soft, '.' none), repeated.</summary>
    public static void Beat(Track t, string pattern, float step, int bars, float beatsPerBar, string pitch,
        float startBeat = 0f, float velocity = 1f)
    {
        for (int b = 0; b < bars; b++)
            for (int k = 0; k < pattern.Length; k++)
            {
                char c = pattern[k];
                if (c == '.') continue;
                t.At(startBeat + b * beatsPerBar + k * step, step, pitch, velocity * (c == 'x' ? 1f : 0.5f));
            }
    }
}
