using Fathom.Game.Audio;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Core;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Audio;

/// <summary>
/// A headless host with the progress record and the sound manager as the scene builds it, over a fresh data
/// folder with a real settings file. Frames are 1/16 s, so the sequences' waits land on whole frames.
/// </summary>
public sealed class SoundFixture : HostFixture
{
    public const float Frame = 0.0625f;

    public SoundFixture(DataFolder? data = null)
        : base(data, settings: true)
    {
        Headless.FrameTime = Frame;
        Host.CreateObject("GameManager").AddComponent<GameManager>();
        Manager = SoundManagerTemplate.Create(Host, Clips);
        Headless.RunFrames(1);
    }

    public static SoundLibrary Clips => SoundLibrary.Shared;

    public SoundManager Manager { get; }

    public AudioSource Source => Manager.sourceMusic!;

    public AudioMixer Mixer => Manager.MasterMixer!;

    public GameManager GM => GameManager.GM!;

    public float Db(string parameter) => Mixer.GetFloat(parameter, out float v) ? v : float.NaN;

    /// <summary>Whole frames of 1/16 s, the nearest count to <paramref name="s"/>.</summary>
    public new void Seconds(double s) => Headless.RunFrames((int)Math.Round(s / Frame));
}
