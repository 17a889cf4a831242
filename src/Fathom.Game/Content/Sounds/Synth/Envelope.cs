using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// Attack, decay to a sustain level, and an exponential release from wherever the note is when it is let go, so a
/// note released early never jumps. Stepped once per sample.
/// </summary>
public struct Envelope
{
    private readonly int _attack;
    private readonly float _sustain;
    private readonly float _decayK;
    private readonly float _releaseK;
    private readonly int _hold;
    private int _i;
    private float _excess;
    private float _release;

    public Envelope(float attack, float decay, float sustain, float release, int hold)
    {
        _attack = Math.Max(1, (int)(attack * Instrument.Rate));
        _sustain = sustain;
        _decayK = decay <= 0f ? 0f : MathF.Exp(-1f / (decay * Instrument.Rate));
        _releaseK = MathF.Exp(-1f / (MathF.Max(0.005f, release) * Instrument.Rate));
        _hold = hold;
        _i = 0;
        _excess = 1f - sustain;
        _release = 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float level;
        if (_i < _attack)
        {
            float a = _i / (float)_attack;
            level = a * a * (3f - 2f * a);
        }
        else
        {
            level = _sustain + _excess;
            _excess *= _decayK;
        }
        if (_i >= _hold) _release *= _releaseK;
        _i++;
        return level * _release;
    }

    /// <summary>Steps <paramref name="samples"/> on without computing the levels (voices computed coarsely skip between points).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Skip(int samples)
    {
        for (int k = 0; k < samples; k++)
        {
            if (_i >= _attack) _excess *= _decayK;
            if (_i >= _hold) _release *= _releaseK;
            _i++;
        }
    }
}
