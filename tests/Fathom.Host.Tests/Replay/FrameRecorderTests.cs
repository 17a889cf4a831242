/*
 * Checks that recorded input reads back bit for bit and that idle frames stay small. Pauses and
 * commands are recorded before the frame they belong to. The reader moves on with Next, after
 * which Fill copies the input out, and RealDelta, PauseCount and Commands describe that same
 * frame.
 */
using System.Numerics;
using Fathom.Host.Input;
using Fathom.Host.Replay;

namespace Fathom.Host.Tests.Replay;

public sealed class FrameRecorderTests
{
    [Fact]
    public void Frames_read_back_exactly_as_recorded_with_pauses_and_commands_between_them()
    {
        var rec = new FrameRecorder();
        // One object serves all frames, so what a pass does not set carries over from the one
        // before; the expected list therefore copies the values out.
        var frame = new InputFrame();
        var rng = new Random(4);
        var expected = new List<(float Dt, bool Down, Vector2 P, Vector2 S, bool Space, bool Pad)>();
        for (int i = 0; i < 500; i++)
        {
            float dt = i % 7 == 0 ? (float)rng.NextDouble() * 0.2f : 1f / 60f;
            // Positions change on even frames and on odd multiples of 3, and otherwise repeat.
            // Frame 101 is neither, so it reaches the last branch with its extreme values.
            frame.PointerDown = i % 3 != 0;
            // Off the window's grid of sixteenths (raw bits) and on it (steps), and far off the screen.
            if (i % 2 == 0) frame.PointerPosition = new Vector2((float)rng.NextDouble() * 1080f, (float)rng.NextDouble() * -5f);
            else if (i % 3 == 0) frame.PointerPosition = new Vector2(rng.Next(-4000, 4000) / 16f, rng.Next(0, 30000) / 16f);
            else if (i == 101) frame.PointerPosition = new Vector2(3e9f, -1e-9f);
            if (i % 50 == 0) frame.Stick = new Vector2((float)rng.NextDouble(), -1f);
            frame.SetKey(Key.Space, i % 11 < 3);
            frame.SetKey(Key.GamepadA, i % 13 == 0);
            // Both calls come before frame 100 is recorded, so the reader must report two pause
            // changes on that frame and none on the others.
            if (i == 100) rec.AppPause(true);
            if (i == 100) rec.AppPause(false);
            if (i == 200) rec.Command("press PlayButton");
            rec.Frame(dt, frame);
            expected.Add((dt, frame.PointerDown, frame.PointerPosition, frame.Stick, frame.IsKeyDown(Key.Space), frame.IsKeyDown(Key.GamepadA)));
        }
        var reader = new FrameReader(rec.Snapshot(), rec.FrameCount);
        var back = new InputFrame();
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(reader.Next());
            reader.Fill(back);
            var e = expected[i];
            // Comparing bits also catches a difference that float equality hides, such as 0
            // against -0.
            Assert.Equal(BitConverter.SingleToUInt32Bits(e.Dt), BitConverter.SingleToUInt32Bits(reader.RealDelta));
            Assert.Equal((e.Down, e.P, e.S, e.Space, e.Pad), (back.PointerDown, back.PointerPosition, back.Stick, back.IsKeyDown(Key.Space), back.IsKeyDown(Key.GamepadA)));
            Assert.Equal(i == 100 ? 2 : 0, reader.PauseCount);
            Assert.Equal(i == 200 ? ["press PlayButton"] : Array.Empty<string>(), reader.Commands);
        }
        Assert.True(reader.Pause(0) || !reader.Pause(1));
        Assert.False(reader.Next());
        Assert.True(reader.UsedAll);
    }

    [Fact]
    public void An_idle_frame_costs_one_byte()
    {
        var rec = new FrameRecorder();
        var frame = new InputFrame();
        rec.Frame(1f / 60f, frame);
        // The first frame has nothing before it to repeat, so its cost is measured apart from the
        // 1,000 identical frames after it.
        int first = rec.ByteCount;
        for (int i = 0; i < 1000; i++) rec.Frame(1f / 60f, frame);
        Assert.Equal(first + 1000, rec.ByteCount);
    }
}
