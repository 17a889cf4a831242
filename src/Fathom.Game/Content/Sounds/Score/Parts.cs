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

    private static readonly string[] Names = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];

    /// <summary>
    /// A line or chord list moved by <paramref name="semitones"/>: every pitch in it ("A4", "F#3+C4"), leaving
    /// lengths, loudness, rests and bar lines as they are.
    /// </summary>
    public static string Transpose(string text, int semitones)
    {
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            bool pitch = c is >= 'A' and <= 'G' && (i == 0 || text[i - 1] is ' ' or '+' or '|' or '\n');
            if (!pitch)
            {
                // Lengths and loudness after ':' or '@' are numbers, copied whole.
                sb.Append(c);
                i++;
                continue;
            }
            int end = i + 1;
            while (end < text.Length && (text[end] == '#' || text[end] == 'b')) end++;
            while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
            int midi = Pitch.Midi(text.AsSpan(i, end - i)) + semitones;
            sb.Append(Names[midi % 12]).Append(midi / 12 - 1);
            i = end;
        }
        return sb.ToString();
    }

    public static string[] Transpose(string[] bars, int semitones) => Array.ConvertAll(bars, b => Transpose(b, semitones));
}
