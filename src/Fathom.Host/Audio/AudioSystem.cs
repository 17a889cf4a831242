namespace Fathom.Host.Audio;

/// <summary>
/// One queued one-shot: what the backend plays and then forgets. <see cref="Pan"/> runs from -1 (left) to 1
/// (right); a one-shot that <see cref="Ducks"/> dips the music while it sounds.
/// </summary>
public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float Volume, float Pan = 0f, bool Ducks = false);

/// <summary>
/// The audio side of the host: the live sources, the one-shots queued this frame for the backend, and an
/// event log that headless runs and tests read.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    // At its cap from the start: the first frame with several sounds (a dive's splash) grew it.
    private readonly List<OneShot> _oneShots = new(64);
    private readonly List<string> _log = new();

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>One-shots queued since the backend last took them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _oneShots;

    /// <summary>Kept only while <see cref="Recording"/> is on (tests).</summary>
    public IReadOnlyList<string> EventLog => _log;

    public bool Recording { get; set; }

    internal void AddSource(AudioSource s) => _sources.Add(s);

    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal void QueueOneShot(AudioSource s, AudioClip clip, float volumeScale, float pan, bool ducks)
    {
        // A frame never needs more than a handful; a runaway caller must not grow memory.
        if (_oneShots.Count < 64) _oneShots.Add(new OneShot(s, clip, volumeScale, float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f, ducks));
        Log(s, "oneshot", clip.Name);
    }

    internal void Log(AudioSource s, string what, string clip)
    {
        if (Recording) _log.Add(what + " " + clip);
    }

    public void ClearLog() => _log.Clear();

    /// <summary>The backend takes the queued one-shots once a frame.</summary>
    public void TakeOneShots(List<OneShot> into)
    {
        into.AddRange(_oneShots);
        _oneShots.Clear();
    }

    internal void EndFrame(float unscaledDt, bool backendTakes)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledDt);
        if (!backendTakes) _oneShots.Clear();
    }
}
