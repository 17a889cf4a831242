/*
 * Tests the timing of delayed calls and named sequences by stepping a headless host frame by
 * frame, without waiting for real time. Timed and Looping are the components under test, and their
 * public counters show what ran. A delay or a yielded wait counts in scaled time, with one frame
 * being 1/60 s at scale 1. A sequence runs to its first yield as soon as it is started, then
 * resumes during later frames.
 */
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Timing;

public class SchedulerTests
{
    private readonly HeadlessHost _h = new();

    private Timed Make(string name = "Timed") => _h.Host.CreateObject(name).AddComponent<Timed>();

    [Fact]
    public void Delayed_call_fires_once_after_its_delay_of_scaled_time()
    {
        Timed t = Make();
        t.Invoke(t.Ring, 0.5f);
        _h.RunFrames(29); // 0.483 s
        Assert.Equal(0, t.Rings);
        // Brings the total to 31 frames, or 0.517 s. Testing a frame on either side of 0.5 s keeps
        // float rounding at frame 30 from deciding the result.
        _h.RunFrames(2);
        Assert.Equal(1, t.Rings);
        _h.RunFrames(60);
        Assert.Equal(1, t.Rings);
    }

    [Fact]
    public void Delayed_call_of_zero_never_runs_in_the_frame_it_was_made()
    {
        Timed t = Make();
        t.Invoke(t.Ring, 0f);
        Assert.Equal(0, t.Rings);
        _h.RunFrames(1);
        Assert.Equal(1, t.Rings);
    }

    [Fact]
    public void Delayed_calls_and_sequences_die_with_their_component()
    {
        Timed t = Make();
        t.Invoke(t.Ring, 0.1f);
        t.StartSequence(nameof(Timed.Ticker));
        _h.RunFrames(1);
        _h.Host.Objects.Remove(t.Object);
        _h.RunFrames(1); // removal lands at the end of this frame
        // Taken after the removal has landed. The 0.1 s call needs about six frames and only two
        // have run, so it is still pending when its component goes, and the 60 frames below would
        // have fired it.
        int ticks = t.Ticks;
        _h.RunFrames(60);
        Assert.Equal(0, t.Rings);
        Assert.Equal(ticks, t.Ticks);
    }

    [Fact]
    public void Disabling_stops_sequences_but_delayed_calls_wait_for_the_object()
    {
        Timed t = Make();
        t.Invoke(t.Ring, 0.1f);
        t.StartSequence(nameof(Timed.Ticker));
        _h.RunFrames(1);
        t.Object.SetActive(false);
        int ticks = t.Ticks;
        // Half a second passes with the object inactive. The 0.1 s call still fires once, while
        // the sequence is dropped, not paused, as the running count of 0 shows.
        _h.RunFrames(30);
        Assert.Equal(ticks, t.Ticks);
        Assert.Equal(0, t.RunningSequenceCount);
        Assert.Equal(1, t.Rings);
    }

    [Fact]
    public void Stop_all_stops_only_that_components_sequences()
    {
        Timed a = Make("A"), b = Make("B");
        a.StartSequence(nameof(Timed.Ticker));
        b.StartSequence(nameof(Timed.Ticker));
        _h.RunFrames(2);
        a.StopAllSequences();
        int aTicks = a.Ticks, bTicks = b.Ticks;
        _h.RunFrames(5);
        Assert.Equal(aTicks, a.Ticks);
        // Ticker yields 0 and so ticks once a frame, which makes b gain exactly five while a
        // stands still.
        Assert.Equal(bTicks + 5, b.Ticks);
    }

    [Theory]
    [InlineData(0f, 1, 1)]      // a bare wait of 0 still resumes the next frame at time scale 0
    [InlineData(0f, 10, 10)]
    [InlineData(0.5f, 120, 0)]  // longer waits stand still while the scale is 0
    public void At_time_scale_zero_waits_of_zero_resume_and_longer_waits_stand_still(float wait, int frames, int expectedSteps)
    {
        Timed t = Make();
        // Must be set before the start, because the sequence reads Wait at its first yield, inside
        // StartSequence.
        t.Wait = wait;
        t.StartSequence(nameof(Timed.Stepper));
        Assert.Equal(1, t.Steps); // runs to its first yield at once
        _h.Host.Time.TimeScale = 0f;
        _h.RunFrames(frames);
        Assert.Equal(1 + expectedSteps, t.Steps);
    }

    [Fact]
    public void A_long_wait_resumes_after_the_time_scale_returns()
    {
        Timed t = Make();
        t.Wait = 0.5f;
        t.StartSequence(nameof(Timed.Stepper));
        // The 0.5 s wait has already begun when time stops. The 100 frames add nothing to it, so
        // after the scale returns the count is the same as from new: 29 frames are too few and 31
        // are enough.
        _h.Host.Time.TimeScale = 0f;
        _h.RunFrames(100);
        _h.Host.Time.TimeScale = 1f;
        _h.RunFrames(29);
        Assert.Equal(1, t.Steps);
        _h.RunFrames(2);
        Assert.Equal(2, t.Steps);
    }

    [Fact]
    public void Unknown_sequence_name_is_a_clear_error()
    {
        Timed t = Make();
        var e = Assert.Throws<InvalidOperationException>(() => t.StartSequence("NoSuchThing"));
        Assert.Contains("NoSuchThing", e.Message);
    }

    // Music changes start a named sequence whose routine object is reused: neither the first start nor the next
    // ones may cost a look-up or a call through reflection in the frame.
    [Fact]
    public void Starting_a_reused_routine_by_name_allocates_nothing_from_the_first_start()
    {
        // The scheduler's own entries, made once per host, are made by another one first.
        Looping warm = _h.Host.CreateObject("Warm").AddComponent<Looping>();
        // Leaves room for several sequences in the scheduler before anything is measured, so its
        // own growth is not charged to the component tested below.
        for (int i = 0; i < 4; i++) warm.StartSequence(nameof(Looping.Beat));
        _h.RunFrames(1);
        _h.Host.Objects.Remove(warm.Object);
        _h.RunFrames(2);

        Looping l = _h.Host.CreateObject("Looping").AddComponent<Looping>();
        _h.RunFrames(1);
        var bytes = new List<long>(8);
        for (int i = 0; i < 5; i++)
        {
            // The counter is for this thread, and only the start lies between the two readings.
            // The list and the frame that follows stay outside the measurement.
            long was = GC.GetAllocatedBytesForCurrentThread();
            // Beat starts on rounds 0, 2 and 4 and Other on 1 and 3, hence the three starts
            // expected below. "Other" is a literal because the method is private to Looping and
            // nameof cannot reach it from here.
            l.StartSequence(i % 2 == 0 ? nameof(Looping.Beat) : "Other");
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - was);
            _h.RunFrames(1);
        }
        Assert.Equal([0L, 0L, 0L, 0L, 0L], bytes);
        Assert.Equal(3, l.Routine.Starts);
        Assert.True(l.Routine.Steps > 0);
    }

    public sealed class Looping : Behaviour
    {
        public readonly Reused Routine = new();
        private readonly Reused _other = new();

        /// <summary>
        /// Hands back the same object on each start. An iterator method with yield would allocate a
        /// new enumerator per call and spoil the zero-byte check.
        /// </summary>
        public IEnumerator<float> Beat() => Routine.Restart();

        private IEnumerator<float> Other() => _other.Restart();

        public sealed class Reused : IEnumerator<float>
        {
            public int Starts, Steps;

            public IEnumerator<float> Restart()
            {
                // Only the starts are counted here; Steps is not reset and runs on across
                // restarts.
                Starts++;
                return this;
            }

            public float Current => 0f;

            object System.Collections.IEnumerator.Current => Current;

            /// <summary>
            /// Ends the sequence at the thousandth step, far beyond the few frames the test runs.
            /// </summary>
            public bool MoveNext() => ++Steps < 1000;

            public void Reset() { }

            public void Dispose() { }
        }
    }

    public sealed class Timed : Behaviour
    {
        public int Rings, Ticks, Steps;
        public float Wait;

        public void Ring() => Rings++;

        public IEnumerator<float> Ticker()
        {
            while (true)
            {
                Ticks++;
                yield return 0f;
            }
        }

        /// <summary>
        /// Wait is read again at each yield, so a change to it takes effect from the next wait on.
        /// </summary>
        public IEnumerator<float> Stepper()
        {
            while (true)
            {
                Steps++;
                yield return Wait;
            }
        }
    }
}
