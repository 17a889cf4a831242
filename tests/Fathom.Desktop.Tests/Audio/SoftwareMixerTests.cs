using Fathom.Desktop.Audio;
using Fathom.Host.Audio;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Tests.Audio;

public class SoftwareMixerTests
{
    private static AudioClip Tone(string name, short level, int samples, int rate = SoftwareMixer.OutputRate) =>
        new(name, Enumerable.Repeat(level, samples).ToArray(), rate);

    private static (HeadlessHost H, AudioSource Source, AudioMixer Mixer) Setup()
    {
        var h = new HeadlessHost();
        var mixer = new AudioMixer().AddParameter("MusicVolume", 0f, "Music").AddParameter("SoundsVolume", 0f, "Sounds");
        AudioSource s = h.Host.CreateObject("Sound").AddComponent<AudioSource>();
        s.Mixer = mixer;
        return (h, s, mixer);
    }

    private static short[] Mix(SoftwareMixer m, GameHost host, int n)
    {
        m.Sync(host.Audio);
        var buf = new short[n];
        m.Mix(buf);
        return buf;
    }

    [Fact]
    public void A_clip_plays_at_the_source_volume_through_its_group_and_a_muted_group_is_silent()
    {
        var (h, s, mixer) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Tone("music", 10000, 1000);
        s.Volume = 0.5f;
        s.Play();
        Assert.All(Mix(m, h.Host, 100), x => Assert.Equal(5000, x));

        mixer.SetFloat("MusicVolume", -80f);
        Assert.All(Mix(m, h.Host, 100), x => Assert.Equal(0, x));
        mixer.SetFloat("MusicVolume", -6.0206f);   // half
        Assert.InRange(Mix(m, h.Host, 1)[0], 2490, 2510);
    }

    [Fact]
    public void A_looping_clip_wraps_to_its_loop_start_and_a_single_one_ends()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        short[] ramp = [100, 200, 300, 400];
        s.Clip = new AudioClip("ramp", ramp, SoftwareMixer.OutputRate) { LoopStart = 2 };
        s.Loop = true;
        s.Play();
        Assert.Equal(new short[] { 100, 200, 300, 400, 300, 400, 300 }, Mix(m, h.Host, 7));

        s.Loop = false;
        s.Play();                                   // Play restarts from the top
        Assert.Equal(new short[] { 100, 200, 300, 400, 0, 0 }, Mix(m, h.Host, 6));
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_with_their_volume_scale_and_clip_rates_are_resampled()
    {
        var (h, s, mixer) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Tone("music", 1000, 10_000);
        s.Play();
        s.PlayOneShot(Tone("pop", 8000, 3), 0.25f);
        s.PlayOneShot(Tone("pop", 8000, 3), 0.25f);
        Assert.Equal(new short[] { 5000, 5000, 5000, 1000 }, Mix(m, h.Host, 4));

        mixer.SetFloat("SoundsVolume", -80f);       // the one-shots' group, not the clip's
        s.PlayOneShot(Tone("pop", 8000, 3), 1f);
        Assert.Equal(1000, Mix(m, h.Host, 1)[0]);

        // A clip at half the output rate lasts twice as many output samples.
        s.Clip = Tone("slow", 2000, 10, SoftwareMixer.OutputRate / 2);
        s.Loop = false;
        s.Play();
        short[] out20 = Mix(m, h.Host, 22);
        Assert.Equal(2000, out20[19]);
        Assert.Equal(0, out20[21]);
    }

    [Fact]
    public void A_removed_source_falls_silent()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Tone("music", 1000, 10_000);
        s.Play();
        Assert.Equal(1000, Mix(m, h.Host, 1)[0]);
        h.Host.Objects.Remove(s.Object);
        h.RunFrames(1);
        Assert.Equal(0, Mix(m, h.Host, 1)[0]);
    }
}
