using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// A composition: a tempo, a length in beats, tracks of notes, a tone (the water's low-pass) and a little reverb.
/// A looping piece renders one pass and folds everything that rings on past its end back onto its start.
/// </summary>
public sealed class Piece
{
    private readonly List<Track> _tracks = new();

    public Piece(string name, float bpm, float beats, ClipKind kind)
    {
        Name = name;
        Bpm = bpm;
        Beats = beats;
        Kind = kind;
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        Seed = h;
    }

    public string Name { get; }

    public float Bpm { get; }

    public float Beats { get; }

    public ClipKind Kind { get; }

    /// <summary>A stable seed from the name, so each render of a piece is the same.</summary>
    public uint Seed { get; }

    public IReadOnlyList<Track> Tracks => _tracks;

    /// <summary>Cut-off of the whole mix in Hz: lower is deeper, darker water.</summary>
    public float Tone { get; set; } = 12000f;

    public float ReverbWet { get; set; } = 0.25f;

    public float ReverbRoom { get; set; } = 0.78f;

    public float ReverbDamp { get; set; } = 0.35f;

    /// <summary>
    /// Loudness to level to, in LUFS (0: the usual one for its kind): integrated for music, the loudest 400 ms for
    /// an effect.
    /// </summary>
    public float Loudness { get; set; }

    /// <summary>For a clip of fixed length (the stage intros): seconds, else 0 for the piece's own length.</summary>
    public float FixedSeconds { get; set; }

    /// <summary>The musical length in samples (one pass of a loop).</summary>
    public int Length => Samples(Beats);

    public int Samples(float beats) => (int)Math.Round(beats * 60.0 / Bpm * Instrument.Rate);

    public Track Track(Instrument instrument, float gain = 1f)
    {
        var t = new Track(this, instrument, gain);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Adds everything the piece is written as: its settings, then each track's instrument, gain, notes and repeats.</summary>
    public void Describe(RecipeChecksum r)
    {
        r.Add(Name).Add(Bpm).Add(Beats).Add((int)Kind).Add(Tone).Add(ReverbWet).Add(ReverbRoom).Add(ReverbDamp)
            .Add(Loudness).Add(FixedSeconds).Add(_tracks.Count);
        foreach (Track t in _tracks) t.Describe(r);
    }

    /// <summary>Length of the render buffer: the notes' end and the reverb's tail.</summary>
    public int BufferLength()
    {
        int end = Length;
        foreach (Track t in _tracks) end = Math.Max(end, t.End());
        return end + (int)(Reverb.TailSeconds(ReverbWet > 0f ? ReverbRoom : 0f) * Instrument.Rate);
    }

    /// <summary>Sums the rendered tracks, then tone and reverb; <paramref name="tracks"/> come from <see cref="Synth.Track.Render"/>.</summary>
    public float[] Mix(IReadOnlyList<float[]> tracks)
    {
        var parts = new RenderedPart[tracks.Count];
        for (int t = 0; t < tracks.Count; t++) parts[t] = new RenderedPart(_tracks[t], 0, tracks[t]);
        return Mix(parts);
    }

    /// <summary>Sums rendered parts of the tracks at their offsets, then tone and reverb.</summary>
    public float[] Mix(IReadOnlyList<RenderedPart> parts)
    {
        var mix = new float[BufferLength()];
        foreach (RenderedPart part in parts) Add(mix, part);
        return Finish(mix);
    }

    /// <summary>Adds one rendered part, at its track's gain, into a mix buffer of <see cref="BufferLength"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] mix, in RenderedPart part)
    {
        float g = part.Track.Gain;
        float[] src = part.Samples;
        int end = Math.Min(part.Count, mix.Length - part.Offset);
        for (int i = 0; i < end; i++) mix[part.Offset + i] += src[i] * g;
    }

    /// <summary>The water's tone and the room, over a summed mix (in place).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float[] mix)
    {
        int n = mix.Length;
        // Two poles: the water takes the top off firmly, not just a shade.
        float a = Instrument.LowPass(Tone), lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            lp1 += a * (mix[i] - lp1);
            lp2 += a * (lp1 - lp2);
            mix[i] = lp2;
        }
        Reverb.Apply(mix, ReverbWet, ReverbRoom, ReverbDamp);
        // Last, a gentle high-pass (about 8 Hz) takes out any offset the voices left, so no clip carries DC.
        // Linear and time-invariant like the rest, so a loop's fold stays seamless.
        float r = 1f - 2f * MathF.PI * 8f / Instrument.Rate, x1 = 0f, y1 = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = mix[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            mix[i] = y1;
        }
        return mix;
    }

    /// <summary>Renders on the calling thread (the library renders tracks in parallel instead).</summary>
    public float[] RenderMix()
    {
        int n = BufferLength();
        var bufs = new float[_tracks.Count][];
        for (int i = 0; i < bufs.Length; i++) bufs[i] = _tracks[i].Render(n);
        return Mix(bufs);
    }
}
