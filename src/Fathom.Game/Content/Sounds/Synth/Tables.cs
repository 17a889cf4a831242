using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>Single-cycle wave tables read with linear interpolation; much cheaper than a sine per sample.</summary>
public static class Tables
{
    public const int Size = 4096;

    public static readonly float[] Sine = Build(1, static n => n == 1 ? 1f : 0f);

    /// <summary>Soft, rounded: a few low harmonics (bass, low mallets).</summary>
    public static readonly float[] Round = Build(4, static n => n switch { 1 => 1f, 2 => 0.35f, 3 => 0.14f, _ => 0.05f });

    /// <summary>Warm: harmonics falling off fast, odd ones a little stronger (pads).</summary>
    public static readonly float[] Warm = Build(12, static n => (n % 2 == 1 ? 1f : 0.6f) / MathF.Pow(n, 1.6f));

    /// <summary>Band-limited saw (strings, drones); kept below the top octave so low notes do not alias.</summary>
    public static readonly float[] Saw = Build(28, static n => 1f / n);

    /// <summary>The highest harmonic a table holds, so a voice can tell how fast it must be computed.</summary>
    public static int Harmonics(float[] table) =>
        ReferenceEquals(table, Saw) ? 28 : ReferenceEquals(table, Warm) ? 12 : ReferenceEquals(table, Round) ? 4 : 1;

    /// <summary>Names a table for a recipe's checksum: the built-in ones by which they are, any other by its values.</summary>
    public static int IdOf(float[] table)
    {
        if (ReferenceEquals(table, Sine)) return 1;
        if (ReferenceEquals(table, Round)) return 2;
        if (ReferenceEquals(table, Warm)) return 3;
        if (ReferenceEquals(table, Saw)) return 4;
        var r = new RecipeChecksum();
        foreach (float x in table) r.Add(x);
        return (int)r.Value | int.MinValue;
    }

    private static float[] Build(int harmonics, Func<int, float> amplitude)
    {
        var t = new float[Size + 1];
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size;
            double v = 0;
            for (int n = 1; n <= harmonics; n++) v += amplitude(n) * Math.Sin(n * x);
            t[i] = (float)v;
        }
        float peak = 0f;
        for (int i = 0; i < Size; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
        for (int i = 0; i < Size; i++) t[i] /= peak;
        t[Size] = t[0];
        return t;
    }

    /// <summary>Reads a table at a phase in cycles (any value; only the fraction counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Read(float[] table, float phase) => ReadWrapped(table, phase - MathF.Floor(phase));

    /// <summary>Reads a table at a phase already in [0, 1): the hot path of every oscillator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ReadWrapped(float[] table, float phase)
    {
        float p = phase * Size;
        int i = (int)p;
        // Rounding can land exactly on the end; the guard element repeats the start.
        if ((uint)i >= Size) i = i < 0 ? 0 : Size - 1;
        float f = p - i;
        ref float t = ref MemoryMarshal.GetArrayDataReference(table);
        float a = Unsafe.Add(ref t, i);
        return a + (Unsafe.Add(ref t, i + 1) - a) * f;
    }
}
