namespace Fathom.Host.Rendering;

/// <summary>
/// A burst or stream of particles of a named kind. The backend draws it from its start time and seed, so it
/// keeps no per-particle state; showing the object again restarts it.
/// </summary>
public sealed class ParticleEffect : Renderable
{
    public string Kind { get; set; } = "sparkle";

    /// <summary>Seconds the effect plays; a looping effect repeats.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Size of the effect in world units.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Scaled game time at which it last (re)started.</summary>
    public double StartTime { get; private set; }

    public int Seed { get; private set; }

    protected override void OnEnable()
    {
        StartTime = Host.Time.Time;
        Seed = Host.Render.NextSeed();
        base.OnEnable();
    }

    /// <summary>Seconds since the start, or -1 when a one-shot effect is over.</summary>
    public float Elapsed(double now)
    {
        float t = (float)(now - StartTime);
        if (Loop && Duration > 0f) return t % Duration;
        return t <= Duration ? t : -1f;
    }

    // A kept template copy: the effect its recipe gave; it has not started yet.
    private (string Kind, float Duration, bool Loop, Rgba Color, float Scale) _built = ("", 0f, false, default, 0f);

    protected internal override bool Reusable => true;

    private protected override void KeepLook() => _built = (Kind, Duration, Loop, Color, Scale);

    private protected override void RestoreLook()
    {
        (Kind, Duration, Loop, Color, Scale) = _built;
        StartTime = 0;
        Seed = 0;
    }
}
