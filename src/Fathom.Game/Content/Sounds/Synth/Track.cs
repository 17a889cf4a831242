using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>Some of a track's notes, rendered: <see cref="Samples"/> start at <see cref="Offset"/> in the piece.</summary>
public readonly record struct RenderedPart(Track Track, int Offset, float[] Samples)
{
    /// <summary>How many of <see cref="Samples"/> are the part's (a pooled buffer may be longer).</summary>
    public int Count { get; init; } = Samples.Length;
}


/// <summary>
/// One instrument's part of a piece. Notes are written in a small notation, beats from the start of the piece:
/// <c>"A4:2 F#4:1 E4 | D4+F#4+A4:4 r:1 B3@0.6"</c>: a pitch or a chord joined by '+', an optional length in
/// beats after ':' (kept for the following notes until changed), an optional loudness after '@';
/// 'r' rests and '|' (a bar line) is only for the reader.
/// </summary>
public sealed class Track
{
    private readonly Piece _piece;

    internal Track(Piece piece, Instrument instrument, float gain)
    {
        _piece = piece;
        Instrument = instrument;
        Gain = gain;
    }

    public Instrument Instrument { get; }

    public float Gain { get; }

    public List<Note> Notes { get; } = new();

    /// <summary>
    /// Where the written part sounds again, in samples from its own start (a repeat sign): rendered once, added at
    /// each, so a theme's long form costs no more to make than its parts.
    /// </summary>
    public List<int> Echoes { get; } = new();

    /// <summary>The part, as written, sounds again from each of these beats on (its notes written from beat 0).</summary>
    public Track EchoAt(params float[] beats)
    {
        foreach (float b in beats) Echoes.Add(_piece.Samples(b));
        return this;
    }

    /// <summary>How much of a note's written length it is held (1: joined to the next, less: detached).</summary>
    public float Legato { get; set; } = 0.92f;

    /// <summary>Adds one note or chord at a beat.</summary>
    public Track At(float beat, float beats, string pitches, float velocity = 1f)
    {
        foreach (string p in pitches.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            AddNote(beat, beats, Pitch.Hz(p), velocity);
        return this;
    }

    /// <summary>Adds a note of a given frequency (effects that are not on the scale).</summary>
    public Track AtHz(float beat, float beats, float hz, float velocity = 1f)
    {
        AddNote(beat, beats, hz, velocity);
        return this;
    }

    /// <summary>Adds a line of notes from <paramref name="startBeat"/>; returns the beat where it ends.</summary>
    public float Line(string text, float startBeat = 0f, float velocity = 1f)
    {
        float beat = startBeat, length = 1f;
        foreach (string raw in text.Split((char[])[' ', '|', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            // The pitch, then ':' length and '@' loudness in either order.
            int cut = raw.IndexOfAny([':', '@']);
            string token = cut < 0 ? raw : raw[..cut];
            float vel = velocity;
            while (cut >= 0)
            {
                int next = raw.IndexOfAny([':', '@'], cut + 1);
                string value = next < 0 ? raw[(cut + 1)..] : raw[(cut + 1)..next];
                if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float x))
                    throw new FormatException($"'{raw}' in {_piece.Name}: '{value}' is not a number.");
                if (raw[cut] == ':') length = x;
                else vel = velocity * x;
                cut = next;
            }
            if (token != "r") At(beat, length, token, vel);
            beat += length;
        }
        return beat;
    }

    /// <summary>Adds the same line <paramref name="times"/> times in a row; returns the beat where it ends.</summary>
    public float Repeat(string text, int times, float startBeat = 0f, float velocity = 1f)
    {
        float beat = startBeat;
        for (int i = 0; i < times; i++) beat = Line(text, beat, velocity);
        return beat;
    }

    private void AddNote(float beat, float beats, float hz, float velocity)
    {
        int start = _piece.Samples(beat);
        int hold = Math.Max(1, _piece.Samples(beats * Legato));
        uint seed = (uint)(Notes.Count * 2654435761u) ^ _piece.Seed ^ (uint)(start + 1);
        Notes.Add(new Note(start, hold, hz, velocity, seed == 0 ? 1u : seed));
    }

    /// <summary>Renders the track alone into a buffer of <paramref name="length"/> samples.</summary>
    public float[] Render(int length)
    {
        var buf = new float[length];
        foreach (Note n in Notes)
        {
            if (n.Start >= length) continue;
            int len = Math.Min(Instrument.Length(n), length - n.Start);
            Instrument.Play(buf.AsSpan(n.Start, len), n);
        }
        if (Echoes.Count == 0) return buf;
        var once = (float[])buf.Clone();
        foreach (int at in Echoes)
            for (int i = 0; i + at < length && i < once.Length; i++) buf[i + at] += once[i];
        return buf;
    }

    /// <summary>
    /// Renders notes [<paramref name="from"/>, <paramref name="to"/>) alone into a buffer that covers only the
    /// samples they sound in (they lie close together in time), starting at <see cref="RenderedPart.Offset"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RenderedPart RenderNotes(int from, int to, int length, Func<int, float[]>? rent = null)
    {
        int first = length, last = 0;
        for (int i = from; i < to; i++)
        {
            Note n = Notes[i];
            if (n.Start >= length) continue;
            first = Math.Min(first, n.Start);
            last = Math.Max(last, Math.Min(length, n.Start + Instrument.Length(n)));
        }
        if (last <= first) return new RenderedPart(this, 0, []);
        float[] buf = rent is null ? new float[last - first] : rent(last - first);
        if (rent is not null) buf.AsSpan(0, last - first).Clear();
        for (int i = from; i < to; i++)
        {
            Note n = Notes[i];
            if (n.Start >= length) continue;
            int len = Math.Min(Instrument.Length(n), length - n.Start);
            Instrument.Play(buf.AsSpan(n.Start - first, len), n);
        }
        return new RenderedPart(this, first, buf) { Count = last - first };
    }

    internal void Describe(RecipeChecksum r)
    {
        Instrument.Describe(r);
        r.Add(Gain).Add(Legato).Add(Notes.Count).Add(Echoes.Count);
        foreach (Note n in Notes) r.Add(n.Start).Add(n.Hold).Add(n.Hz).Add(n.Velocity).Add(n.Seed);
        foreach (int at in Echoes) r.Add(at);
    }

    /// <summary>The sample after the last note has died away.</summary>
    public int End()
    {
        int end = 0;
        foreach (Note n in Notes) end = Math.Max(end, n.Start + Instrument.Length(n));
        int last = 0;
        foreach (int at in Echoes) last = Math.Max(last, at);
        return end + last;
    }
}
