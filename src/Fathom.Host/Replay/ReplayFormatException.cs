namespace Fathom.Host.Replay;

/// <summary>A replay file that cannot be played: damaged, from elsewhere, or not a replay at all.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
