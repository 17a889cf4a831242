/*
 * Holds the voices the score's pieces play on, built from six synth types: Pluck, Bell, Pad, Bass,
 * Drum and Hiss. Each is created once and shared; a piece passes one to Track with a level, and
 * the track's lines then supply the pitches and lengths. Retuning a voice therefore changes each
 * piece that uses it: DuskPad, for one, sounds in both the game-over lament and Stage2.
 */
using Fathom.Game.Content.Sounds.Synth;

namespace Fathom.Game.Content.Sounds.Score;

/// <summary>
/// The score's instruments. Near the surface: harp, glass bells, warm pads. Deeper: the bells turn metallic and
/// the strings tremble.
/// </summary>
internal static class Instruments
{
    public static readonly Instrument Harp = new Pluck(brightness: 0.55f, sustain: 0.997f);
    public static readonly Instrument Kalimba = new Pluck(brightness: 0.3f, sustain: 0.993f, release: 0.08f);
    public static readonly Instrument LowPluck = new Pluck(brightness: 0.2f, sustain: 0.99f, release: 0.06f);

    public static readonly Instrument GlassBell = new Bell(ratio: 2f, index: 2.2f, indexDecay: 0.25f, decay: 1.1f, release: 0.35f);
    public static readonly Instrument SparkBell = new Bell(ratio: 3f, index: 1.3f, indexDecay: 0.06f, decay: 0.3f, release: 0.12f);
    public static readonly Instrument Vibes = new Bell(ratio: 1f, index: 1.4f, indexDecay: 0.4f, decay: 0.9f, release: 0.25f, attack: 0.004f);
    /// <summary>
    /// A ratio of 1.414 is not a whole number, so the partials fall outside the harmonic series;
    /// the 2, 3 and 1 above keep theirs inside it.
    /// </summary>
    public static readonly Instrument DarkBell = new Bell(ratio: 1.414f, index: 1.8f, indexDecay: 0.5f, decay: 1.4f, release: 0.4f);
    public static readonly Instrument Gong = new Bell(ratio: 3.71f, index: 2.2f, indexDecay: 0.9f, decay: 2.2f, release: 0.8f, attack: 0.01f);

    public static readonly Instrument WarmPad = new Pad(Tables.Warm, attack: 0.6f, release: 0.9f, cutoff: 2600f, layers: 2);
    public static readonly Instrument DuskPad = new Pad(Tables.Warm, attack: 0.5f, release: 0.8f, cutoff: 1500f, detuneCents: 9f, layers: 2);
    /// <summary>
    /// At 7 Hz and Stage3's 120 BPM, a half-second beat holds 3.5 tremolo cycles.
    /// </summary>
    public static readonly Instrument Strings = new Pad(Tables.Saw, attack: 0.25f, release: 0.6f, cutoff: 1400f, detuneCents: 6f, tremoloHz: 7f, tremoloDepth: 0.35f);
    // The low, dark pads are computed every eighth sample: nothing of theirs reaches near the 2.7 kHz that allows.
    public static readonly Instrument DeepStrings = new Pad(Tables.Saw, attack: 0.3f, release: 0.7f, cutoff: 800f, detuneCents: 8f, tremoloHz: 9f, tremoloDepth: 0.45f, coarseness: 8);
    /// <summary>
    /// The coarseness of 8 relies on the 420 Hz cutoff; raising it towards 2.7 kHz means lowering
    /// the coarseness too.
    /// </summary>
    public static readonly Instrument Drone = new Pad(Tables.Saw, attack: 1.2f, release: 1.2f, cutoff: 420f, detuneCents: 11f, layers: 4, tremoloHz: 0.5f, tremoloDepth: 0.3f, coarseness: 8);
    public static readonly Instrument Swell = new Pad(Tables.Warm, attack: 2.5f, release: 0.6f, cutoff: 2200f, detuneCents: 10f);

    public static readonly Instrument SoftBass = new Bass(decay: 0.5f, sustain: 0.6f, release: 0.12f, cutoff: 700f);
    /// <summary>
    /// Decays faster than SoftBass so that repeated eighths, as in Stage2, stay separate.
    /// </summary>
    public static readonly Instrument PulseBass = new Bass(decay: 0.14f, sustain: 0.35f, release: 0.05f, cutoff: 1100f);
    /// <summary>
    /// The low cutoff still leaves a saw its lower harmonics: A0 at 27.5 Hz has about 13 below 380
    /// Hz.
    /// </summary>
    public static readonly Instrument DeepBass = new Bass(decay: 0.3f, sustain: 0.5f, release: 0.08f, cutoff: 380f, table: Tables.Saw);

    public static readonly Instrument Kick = new Drum(drop: 2.2f, sweep: 0.04f, decay: 0.22f);
    public static readonly Instrument Heart = new Drum(drop: 1.6f, sweep: 0.05f, decay: 0.18f, thump: 0.3f);
    public static readonly Instrument Tom = new Drum(drop: 1.5f, sweep: 0.08f, decay: 0.3f);
    /// <summary>
    /// Equal ends mean no sweep, and zero sustain lets the hit die within the step Parts.Beat gives
    /// it.
    /// </summary>
    public static readonly Instrument Shaker = new Hiss(fromHz: 5200f, toHz: 5200f, attack: 0.003f, release: 0.03f, resonance: 0.2f, decay: 0.035f, sustain: 0f);
    public static readonly Instrument Tick = new Hiss(fromHz: 2400f, toHz: 2400f, attack: 0.002f, release: 0.02f, resonance: 0.5f, decay: 0.025f, sustain: 0f);
    public static readonly Instrument Wash = new Hiss(fromHz: 350f, toHz: 1400f, attack: 1.4f, release: 0.8f, resonance: 0.3f);
    public static readonly Instrument Riser = new Hiss(fromHz: 250f, toHz: 4200f, attack: 2.5f, release: 0.15f, resonance: 0.55f);
}
