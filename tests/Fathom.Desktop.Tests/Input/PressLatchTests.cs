using Fathom.Desktop.Input;

namespace Fathom.Desktop.Tests.Input;

public class PressLatchTests
{
    /// <summary>Frame by frame: the events since the last frame, the held state the window samples, what the game sees.</summary>
    [Theory]
    // A click inside one frame: held for one frame, then released.
    [InlineData("pr", "0 0 0", "1 0 0")]
    // Held across frames: as sampled.
    [InlineData("p", "1 1 1", "1 1 1")]
    // Two quick clicks inside one frame count twice.
    [InlineData("prpr", "0 0 0 0 0", "1 0 1 0 0")]
    // Released and pressed again inside one frame while held: the game sees the release, then the new press.
    [InlineData("p|rp", "1 1 1", "1 0 1")]
    // Key repeats (a second press while down) change nothing.
    [InlineData("pp", "1 1", "1 1")]
    public void Every_press_counts_once_however_short(string events, string sampled, string seen)
    {
        var latch = new PressLatch();
        string[] perFrame = events.Split('|');
        bool[] held = sampled.Split(' ').Select(s => s == "1").ToArray();
        var got = new List<string>();
        for (int f = 0; f < held.Length; f++)
        {
            if (f < perFrame.Length)
                foreach (char c in perFrame[f]) latch.Event(c == 'p');
            got.Add(latch.Sample(held[f]) ? "1" : "0");
        }
        Assert.Equal(seen, string.Join(' ', got));
    }

    [Fact]
    public void A_storm_of_events_never_leaves_the_button_stuck()
    {
        var latch = new PressLatch();
        for (int i = 0; i < 101; i++) latch.Event(i % 2 == 0);
        latch.Event(false);
        bool last = true;
        for (int f = 0; f < PressLatch.MaxQueued + 2; f++) last = latch.Sample(false);
        Assert.False(last);
    }
}
