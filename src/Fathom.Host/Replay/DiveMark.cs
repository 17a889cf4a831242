namespace Fathom.Host.Replay;

/// <summary>How a recorded dive ended.</summary>
public enum DiveEnding { GameOver = 0, Quit = 1, Error = 2 }

/// <summary>Where one dive lies in a session's frames, and what it came to (a value: noting a dive's end allocates nothing).</summary>
public readonly record struct DiveMark(long StartFrame, long EndFrame, long RecordId, int Depth, int Pearls, bool Daily, DiveEnding Ending);
