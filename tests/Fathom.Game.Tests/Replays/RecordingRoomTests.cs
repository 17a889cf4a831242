using System.Numerics;
using Fathom.Game.Replays;
using Fathom.Game.Tests.Journal;
using Fathom.Host.Input;

namespace Fathom.Game.Tests.Replays;

public sealed class RecordingRoomTests
{
    // The session's recording had room for about 18 minutes of a bot's dive; outgrowing it doubled the buffer
    // (128 KB, then 256 KB, ...) inside a frame, and a collection followed. It now starts with room for hours.
    [Fact]
    public void An_hour_of_steering_is_recorded_without_growing_in_a_frame()
    {
        using var k = new JournalKit();
        DiveRecorder rec = DiveRecorder.Attach(k.Host, new SessionStart("none", false, false, 1, k.Clock.LocalNow));
        var input = new InputFrame { PointerDown = true };
        const int minutes = 60, frames = 60 * 60;
        long used = 0;
        int measured = 0;
        for (int m = 0; m < minutes; m++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                // A hand on the pointer: a small move most frames, as a drag steers the diver.
                input.PointerPosition = new Vector2(540 + (i % 7), 900 + (i % 5));
                rec.Frames.Frame(1f / 60f, input);
            }
            // A collection (other tests allocate beside this one) retires the thread's allocation buffer, and the
            // counter then takes in its unused rest: that minute's figure says nothing.
            if (GC.CollectionCount(0) != collections) continue;
            used += GC.GetAllocatedBytesForCurrentThread() - before;
            measured++;
        }
        Assert.Equal(minutes * frames, rec.Frames.FrameCount);
        Assert.True(rec.Frames.ByteCount > 128 * 1024, $"only {rec.Frames.ByteCount} B recorded");
        Assert.True(measured >= minutes / 2, $"only {measured} minutes without a collection");
        Assert.Equal(0, used);
    }
}
