using Fathom.Host.Diagnostics;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Audio;

/// <summary>
/// Sound through the native audio device: the software mix fed into one stream, topped up once a frame.
/// Without a device <see cref="TryOpen"/> logs one line and returns null, and the game plays silent.
/// </summary>
public sealed unsafe class WindowAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream update: 46 ms, so a frame that runs long does not starve the device.</summary>
    public const int Chunk = 2048;

    private readonly SoftwareMixer _mixer = new();
    private readonly short[] _chunk = new short[2 * Chunk];
    private AudioStream _stream;

    private WindowAudio(AudioStream stream) => _stream = stream;

    /// <summary>Where the game's own output is written as well, when asked for (--audio-out).</summary>
    public WavRecorder? Recorder { get; set; }

    public static WindowAudio? TryOpen(ILog log)
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Warn("No audio device could be opened; the game runs silent.");
            return null;
        }
        SetAudioStreamBufferSizeDefault(Chunk);
        AudioStream s = LoadAudioStream(SoftwareMixer.OutputRate, 16, 2);
        if (!IsAudioStreamValid(s))
        {
            log.Warn("The audio device gave no stream; the game runs silent.");
            CloseAudioDevice();
            return null;
        }
        PlayAudioStream(s);
        log.Info($"Sound out through the audio device: one {SoftwareMixer.OutputRate} Hz stereo stream, {Chunk} frames a block.");
        return new WindowAudio(s);
    }

    public void Update(GameHost host)
    {
        // Away from the game it plays on, quieter: the sound manager ducks the master volume while the app is paused.
        _mixer.Sync(host.Audio);
        while (IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_chunk);
            fixed (short* p = _chunk) UpdateAudioStream(_stream, p, Chunk);
            Recorder?.Write(_chunk);
        }
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}
