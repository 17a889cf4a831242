/*
 * Plays generated tones through SoftwareMixer and measures the samples that come out. Setup gives
 * a headless host with one source and three volume parameters; a test changes the source or the
 * parameters, then calls Mix, which syncs the mixer with the host and renders the next stretch.
 * Successive calls continue the same playback, so their order and lengths are part of each
 * scenario. Levels are judged by PeakOf and clicks by MaxStep, usually after skipping the first
 * samples, where ramps are still moving. MixTests uses several of these helpers too.
 */
using Fathom.Desktop.Audio;
using Fathom.Host.Audio;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Tests.Audio;

/// <summary>The mixer's voices, groups, pans and ramps, on plain tones measured at its stereo output.</summary>
public class SoftwareMixerTests
{
    private const int Rate = SoftwareMixer.OutputRate;

    /// <summary>
    /// With loopWhole the length is rounded to whole cycles, so the end meets the start without a
    /// jump. For 441 Hz over 0.05 s that is 22 cycles instead of 22.05, or 2200 samples at 44100 Hz
    /// instead of 2205.
    /// </summary>
    internal static AudioClip Sine(string name, double hz, short level, double seconds, int rate = Rate, bool loopWhole = false)
    {
        int n = (int)(seconds * rate);
        if (loopWhole) n = (int)(Math.Round(seconds * hz) * rate / hz);
        var s = new short[n];
        for (int i = 0; i < n; i++) s[i] = (short)Math.Round(level * Math.Sin(2 * Math.PI * hz * i / rate));
        return new AudioClip(name, s, rate);
    }

    /// <summary>
    /// Parameters are in decibels, so 0 leaves each group at full level. The mixer must be set on
    /// the source for the groups to apply.
    /// </summary>
    internal static (HeadlessHost H, AudioSource Source, AudioMixer Mixer) Setup()
    {
        var h = new HeadlessHost();
        var mixer = new AudioMixer().AddParameter("MusicVolume", 0f, "Music").AddParameter("SoundsVolume", 0f, "Sounds")
            .AddParameter("MasterVolume", 0f, AudioMixer.MasterGroup);
        AudioSource s = h.Host.CreateObject("Sound").AddComponent<AudioSource>();
        s.Mixer = mixer;
        return (h, s, mixer);
    }

    /// <summary>Syncs, then mixes <paramref name="seconds"/>; interleaved, full scale 1.</summary>
    internal static float[] Mix(SoftwareMixer m, GameHost host, double seconds)
    {
        // The sync carries changes made on the host's sources and parameters to the mixer, so it
        // has to come before rendering.
        m.Sync(host.Audio);
        var buf = new float[2 * (int)(seconds * Rate)];
        m.Mix(buf);
        return buf;
    }

    /// <summary>
    /// Side 0 is left and 1 is right.
    /// </summary>
    internal static float[] Side(float[] st, int side) => Enumerable.Range(0, st.Length / 2).Select(i => st[2 * i + side]).ToArray();

    /// <summary>
    /// A start beyond the end gives 0, which would satisfy any test for silence, so keep it within
    /// the buffer.
    /// </summary>
    internal static float PeakOf(float[] s, int from = 0) => s.Skip(from).Select(MathF.Abs).DefaultIfEmpty(0f).Max();

    /// <summary>
    /// The click detector. A sine of peak A and frequency f moves at most 2πfA/Rate between
    /// samples, so a larger step means a break in the wave. It needs at least one sample.
    /// </summary>
    internal static float MaxStep(float[] s) => Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).DefaultIfEmpty(0f).Max();

    [Fact]
    public void A_clip_plays_at_its_volume_through_its_group_in_the_centre_and_a_muted_group_ramps_to_silence()
    {
        var (h, s, mixer) = Setup();
        var m = new SoftwareMixer();
        // 10000 / 32767 is 0.305; halved by the volume and times 0.707 for the centre it gives
        // 0.108, the middle of the range below.
        s.Clip = Sine("music", 1000, 10000, 5);
        s.Volume = 0.5f;
        s.Play();
        float[] on = Mix(m, h.Host, 0.2);
        // Centred: -3 dB a side, so 0.5 x 0.707 of the tone on each.
        Assert.InRange(PeakOf(Side(on, 0), 4000), 0.1065f, 0.1095f);
        Assert.InRange(PeakOf(Side(on, 1), 4000), 0.1065f, 0.1095f);

        mixer.SetFloat("MusicVolume", -80f);
        float[] off = Side(Mix(m, h.Host, 0.1), 0);
        // The ramp must be over within 1500 samples, about 34 ms.
        Assert.True(PeakOf(off, 1500) < 1e-4f);
        // The way down is a ramp: no step larger than the tone's own.
        Assert.True(MaxStep(off) <= MaxStep(Side(on, 0)) * 1.01f);

        mixer.SetFloat("MusicVolume", -6.0206f);   // half
        Assert.InRange(PeakOf(Side(Mix(m, h.Host, 0.1), 0), 1500), 0.053f, 0.0547f);
    }

    [Fact]
    public void A_looping_clip_runs_on_across_its_seam_and_a_single_one_ends()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Sine("loop", 441, 8000, 0.05, loopWhole: true);
        s.Loop = true;
        s.Play();
        float[] l = Side(Mix(m, h.Host, 0.5), 0);
        float tone = 8000f / 32767f * 0.7071f;
        Assert.InRange(PeakOf(l, 2000), tone * 0.98f, tone * 1.02f);
        // The clip wraps every 2200 samples, so this stretch crosses the seam ten times. The bound
        // is the steepest step of the tone itself plus 2 %.
        Assert.True(MaxStep(l[2000..]) <= 2 * MathF.PI * 441 / Rate * tone * 1.02f, "a step at the seam");

        // Played again without looping: the old pass fades out under it, then both are done.
        s.Loop = false;
        s.Play();
        Mix(m, h.Host, 1.0);
        Mix(m, h.Host, 0.01);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_panned_at_their_volume_and_slow_clips_are_resampled()
    {
        var (h, s, mixer) = Setup();
        var m = new SoftwareMixer();
        s.PlayOneShot(Sine("right", 1000, 10000, 0.3), 0.5f, pan: 1f);
        float[] st = Mix(m, h.Host, 0.2);
        Assert.True(PeakOf(Side(st, 0), 2000) < 1e-4f);
        // Panned hard right, the side gets the full 0.5 x 0.305 = 0.153, without the 3 dB taken
        // off in the centre.
        Assert.InRange(PeakOf(Side(st, 1), 2000), 0.151f, 0.154f);

        mixer.SetFloat("SoundsVolume", -80f);       // the one-shots' group, not the clip's
        s.Clip = Sine("music", 500, 10000, 2);
        s.Play();
        s.PlayOneShot(Sine("pop", 3000, 10000, 0.3));
        float[] l = Side(Mix(m, h.Host, 0.2), 0);
        // The 500 Hz music steps by about 0.015 and the bound is 0.019, while the 3000 Hz one-shot
        // would step by 0.092 if it came through.
        Assert.True(MaxStep(l[3000..]) < 2 * MathF.PI * 600 / Rate * 0.22f, "the muted one-shot is heard");

        // A clip at half the output rate keeps its length and its pitch.
        mixer.SetFloat("SoundsVolume", 0f);
        s.Stop();
        // Lets the stopped music fade out, so that only the slow clip is measured next.
        Mix(m, h.Host, 0.3);
        s.PlayOneShot(Sine("slow", 200, 10000, 0.1, Rate / 2));
        float[] slow = Side(Mix(m, h.Host, 0.2), 0);
        Assert.True(PeakOf(slow[(int)(0.08 * Rate)..(int)(0.095 * Rate)]) > 0.2f);
        Assert.True(PeakOf(slow, (int)(0.105 * Rate)) < 0.02f, "it ends on time (the tone stops where it is, 0.06 of its peak)");
        int crossings = 0;
        for (int i = 1; i < (int)(0.1 * Rate); i++) if (slow[i - 1] < 0 != slow[i] < 0) crossings++;
        // 200 Hz for 0.1 s is 20 cycles with two sign changes each, so 40, give or take one at the
        // ends.
        Assert.InRange(crossings, 39, 41);
    }

    [Fact]
    public void A_removed_source_fades_out_instead_of_stopping_dead()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Sine("music", 1000, 10000, 5);
        s.Play();
        float[] on = Side(Mix(m, h.Host, 0.1), 0);
        h.Host.Objects.Remove(s.Object);
        h.RunFrames(1);
        float[] gone = Side(Mix(m, h.Host, 0.1), 0);
        Assert.True(MaxStep(gone) <= MaxStep(on) * 1.01f);
        Assert.True(PeakOf(gone, 1500) < 1e-4f);
        // The other half of the rule: the first 200 samples, about 4.5 ms, must still sound, so
        // the voice neither stops dead nor lingers.
        Assert.True(PeakOf(gone[..200]) > 0.1f, "it ends at once");
    }

    [Fact]
    public void A_new_theme_crossfades_with_the_one_before_over_most_of_a_second()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Sine("old", 300, 10000, 10);
        s.Loop = true;
        s.Play();
        Mix(m, h.Host, 0.5);
        s.Clip = null;           // the band change clears the clip, then starts the new one
        s.Play();
        float[] fade = Side(Mix(m, h.Host, 1.0), 0);
        float full = 10000f / 32767f * 0.7071f;
        // No new clip is started, so the old one is heard alone on its way out. For scale, a
        // straight fade of 0.75 s would stand at 0.67 of full level at 0.25 s.
        Assert.InRange(PeakOf(fade[(int)(0.25 * Rate)..(int)(0.3 * Rate)]), full * 0.55f, full * 0.75f);
        Assert.True(PeakOf(fade, (int)(0.76 * Rate)) < 1e-4f);
        Assert.True(MaxStep(fade) <= 2 * MathF.PI * 300 / Rate * full * 1.02f);
    }

    [Fact]
    public void The_music_dips_five_decibels_under_a_key_cue_and_comes_back_after_it()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Sine("music", 400, 10000, 10);
        s.Play();
        float before = PeakOf(Side(Mix(m, h.Host, 0.3), 0), 4000);
        // A silent cue of 0.5 s: what is heard is the music alone.
        s.PlayOneShot(new AudioClip("cue", new short[Rate / 2], Rate), ducks: true);
        float[] under = Side(Mix(m, h.Host, 1.2), 0);
        float dipped = PeakOf(under[(int)(0.1 * Rate)..(int)(0.45 * Rate)]);
        // Five decibels down is a factor of about 0.56.
        Assert.InRange(20 * MathF.Log10(dipped / before), -5.3f, -4.7f);
        // About 50 ms down: at 25 ms it is half way there.
        float early = PeakOf(under[(int)(0.022 * Rate)..(int)(0.028 * Rate)]);
        Assert.InRange(20 * MathF.Log10(early / before), -3.5f, -1.5f);
        // Back within 300 ms of the cue's end.
        Assert.InRange(PeakOf(under, (int)(0.85 * Rate)), before * 0.99f, before * 1.01f);

        // A pickup does not duck.
        s.PlayOneShot(new AudioClip("coin", new short[Rate / 2], Rate));
        // Ducking has to be asked for: without the ducks argument the music keeps its level.
        Assert.InRange(PeakOf(Side(Mix(m, h.Host, 0.3), 0), 4000), before * 0.99f, before * 1.01f);
    }

    [Fact]
    public void The_master_volume_ramps_and_a_pause_fades_out_and_resumes_where_it_stopped()
    {
        var (h, s, mixer) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Sine("music", 1000, 10000, 10);
        s.Play();
        float[] on = Side(Mix(m, h.Host, 0.2), 0);
        float full = PeakOf(on, 4000);
        mixer.SetFloat("MasterVolume", -12f);
        float[] down = Side(Mix(m, h.Host, 0.2), 0);
        // -12 dB is a factor of 0.251.
        Assert.InRange(PeakOf(down, 2000) / full, 0.245f, 0.257f);
        Assert.True(MaxStep(down) <= MaxStep(on) * 1.01f);
        mixer.SetFloat("MasterVolume", 0f);
        // Brings the master back to full level first, so the pause and the resume are measured
        // against the same peak.
        Mix(m, h.Host, 0.1);

        // The pause is set on the mixer, not on the source, which is left playing throughout.
        m.Paused = true;
        float[] paused = Side(Mix(m, h.Host, 0.2), 0);
        Assert.True(MaxStep(paused) <= MaxStep(on) * 1.01f);
        Assert.True(PeakOf(paused, 1000) < 1e-4f);
        m.Paused = false;
        float[] back = Side(Mix(m, h.Host, 0.2), 0);
        Assert.True(MaxStep(back) <= MaxStep(on) * 1.01f);
        Assert.InRange(PeakOf(back, 2000), full * 0.99f, full * 1.01f);
    }

    [Fact]
    public void A_voice_given_up_for_a_new_one_shot_fades_out()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        // Every slot busy with a long low tone; one more takes the place of the nearest to its end.
        for (int i = 0; i < SoftwareMixer.MaxOneShots; i++) s.PlayOneShot(Sine("hum" + i, 110 + i, 900, 4 + i * 0.01));
        float[] full = Side(Mix(m, h.Host, 0.5), 0);
        s.PlayOneShot(Sine("new", 110, 900, 1));
        float[] after = Side(Mix(m, h.Host, 0.1), 0);
        Assert.True(MaxStep(after) <= MaxStep(full[5000..]) * 1.05f, $"steal step {MaxStep(after)} against {MaxStep(full[5000..])}");
        // The count is back at the limit after 0.1 s, so the voice that gave way no longer counts.
        Assert.Equal(SoftwareMixer.MaxOneShots, m.ActiveVoices);
    }

    [Fact]
    public void Mixing_a_frame_allocates_nothing_once_the_voices_exist()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Sine("music", 300, 8000, 2);
        s.Loop = true;
        s.Play();
        // Made before the measurement, because Sine itself allocates.
        AudioClip pop = Sine("pop", 2000, 8000, 0.1);
        var buf = new short[2 * 2048];
        // Warm-up: a pop lasts just over two buffers, so several overlap and the mixer gets to
        // create the voices it will reuse.
        for (int i = 0; i < 40; i++)
        {
            s.PlayOneShot(pop, 0.35f, i % 3 - 1, i % 2 == 0);
            m.Sync(h.Host.Audio);
            m.Mix(buf);
        }
        // The counter covers this thread only, so tests running in parallel do not disturb it, and
        // the mixing has to stay on this thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            s.PlayOneShot(pop, 0.35f, i % 3 - 1, i % 2 == 0);
            // Restarts the looping clip four times, so replacing a playing clip is held to the
            // same rule as the one-shots.
            if (i % 50 == 0) s.Play();
            m.Sync(h.Host.Audio);
            m.Mix(buf);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
