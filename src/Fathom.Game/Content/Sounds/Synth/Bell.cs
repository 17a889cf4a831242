using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// Two-operator FM: a glassy bell or mallet. The modulation index falls faster than the loudness, so the attack
/// is bright and the ring mellow. A non-integer ratio gives the metallic, uneasy colour of the deep stages.
/// </summary>
public sealed class Bell(float ratio, float index, float indexDecay, float decay, float release = 0.25f, float attack = 0.003f) : Instrument
{
    public override float Release => release;

    public override void Describe(RecipeChecksum r) => r.Add("Bell").Add(ratio).Add(index).Add(indexDecay).Add(decay).Add(release).Add(attack);

    /// <summary>Bells ring out: they occupy at most their decay, however long they are held.</summary>
    public override int Length(in Note note) => Math.Min(note.Hold, (int)(decay * 5f * Rate)) + (int)(release * 5f * Rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        var env = new Envelope(attack, decay, 0f, release, note.Hold);
        float inc = note.Hz / Rate, modInc = inc * ratio;
        float idx = index / (2f * MathF.PI), idxK = MathF.Exp(-1f / (indexDecay * Rate));
        float pc = 0f, pm = 0f;
        float[] sine = Tables.Sine;
        float v = note.Velocity;
        for (int i = 0; i < n; i++)
        {
            float m = Tables.ReadWrapped(sine, pm) * idx;
            // The modulation moves the phase by less than a cycle either way, so one wrap is enough.
            float ph = pc + m;
            if (ph < 0f) ph += 1f;
            else if (ph >= 1f) ph -= 1f;
            dst[i] += Tables.ReadWrapped(sine, ph) * env.Next() * v;
            idx *= idxK;
            pc += inc; if (pc >= 1f) pc -= 1f;
            pm += modInc; if (pm >= 1f) pm -= 1f;
        }
    }
}
