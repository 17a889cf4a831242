using Fathom.Host.Runtime;

namespace Fathom.Desktop.Audio;

/// <summary>
/// The mix without a device: each frame renders exactly the frame's (unscaled) time of output into a recording,
/// so a headless run at any speed writes what a player would have heard, sample for sample.
/// </summary>
public sealed class RecordingAudio : IAudioBackend, IDisposable
{
    private readonly short[] _buf = new short[2 * (SoftwareMixer.OutputRate / 5)];
    private double _owed;

    public RecordingAudio(WavRecorder recorder) => Recorder = recorder;

    public SoftwareMixer Mixer { get; } = new();

    public WavRecorder Recorder { get; }

    public void Update(GameHost host)
    {
        Mixer.Sync(host.Audio);
        // Whole samples per frame, the fractions carried on, so the recording keeps time with the game exactly.
        _owed += host.Time.UnscaledDeltaTime * (double)SoftwareMixer.OutputRate;
        int frames = (int)_owed;
        _owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _buf.Length / 2);
            Span<short> chunk = _buf.AsSpan(0, 2 * n);
            Mixer.Mix(chunk);
            Recorder.Write(chunk);
            frames -= n;
        }
    }

    public void Dispose() => Recorder.Dispose();
}
