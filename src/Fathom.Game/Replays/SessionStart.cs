namespace Fathom.Game.Replays;

/// <summary>How a recorded session was started, beyond what the data files hold.</summary>
public sealed record SessionStart(string Ads, bool KeyboardPlay, bool Bot, int BotSeed, DateTime ClockStart);
