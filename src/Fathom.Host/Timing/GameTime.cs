namespace Fathom.Host.Timing;

/// <summary>The host's clock: frame time, unscaled frame time, the fixed step and the global time scale.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the host accepts; a stall never turns into hundreds of physics steps.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; } = 0.02f;

    /// <summary>Scaled time since the last frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real time since the last frame, clamped like the scaled one.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of scaled game time since the host started.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    internal bool InPhysicsStep { get; set; }

    /// <summary>
    /// Set while the app is paused: no time reaches the game, real or scaled, so everything holds alike (a run,
    /// the camera's glide, the music's waits, a sponsor card's countdown) and resumes together.
    /// </summary>
    internal bool Held { get; set; }

    /// <summary>Scaled time not yet consumed by whole physics steps.</summary>
    internal float Accumulator { get; set; }

    private float _speed = 1f;

    /// <summary>
    /// The player's game speed (an assist, 0.6 to 1): it slows scaled time on top of the time scale, which the game
    /// keeps setting to 0 and 1 as it pauses and resumes.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Starts a frame: clamps the measured time and applies the time scale.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        FrameCount++;
        if (Held) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        _frameDelta = realDelta * _timeScale * _speed;
    }

    /// <summary>
    /// Fragile on purpose, keep it small: adds the frame's scaled time and returns how many whole fixed steps are
    /// due. Float remainders stay in the accumulator; nothing accrues while the time scale is 0.
    /// </summary>
    internal int TakeSteps()
    {
        if (_timeScale <= 0f) return 0;
        Accumulator += _frameDelta;
        int steps = 0;
        // A hair of tolerance so that 60 frames of 1/60 s give exactly 50 steps, not 49.
        while (Accumulator >= FixedDeltaTime - 1e-6f)
        {
            Accumulator -= FixedDeltaTime;
            steps++;
        }
        if (Accumulator < 0f) Accumulator = 0f;
        return steps;
    }
}
