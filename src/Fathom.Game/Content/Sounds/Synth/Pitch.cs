namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>Note names ("C4", "F#3", "Bb2") to frequencies, equal temperament with A4 at 440 Hz.</summary>
public static class Pitch
{
    /// <summary>MIDI number of a note name; throws with the name when it is not one.</summary>
    public static int Midi(ReadOnlySpan<char> name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note name.");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name[i..], out int octave)) throw new FormatException($"'{name}' is not a note name.");
        return (octave + 1) * 12 + semitone;
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Hz(ReadOnlySpan<char> name) => Hz(Midi(name));
}
