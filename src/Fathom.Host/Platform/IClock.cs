namespace Fathom.Host.Platform;

/// <summary>Local date and time now; injectable so tests choose the day.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>
/// The game's clock started at a chosen local time (the command line's --now): it runs on from there as the
/// elapsed time given (real time in the window, game time headless) goes by.
/// </summary>
public sealed class StartedClock(DateTime start, Func<TimeSpan> elapsed) : IClock
{
    public DateTime Start { get; } = DateTime.SpecifyKind(start, DateTimeKind.Local);

    public DateTime LocalNow => Start + elapsed();
}

/// <summary>A clock a test sets by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime LocalNow { get; set; } = start;
}
