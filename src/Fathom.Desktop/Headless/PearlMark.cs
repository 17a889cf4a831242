namespace Fathom.Desktop.Headless;

/// <summary>The pearl balance at a moment of game time (seconds).</summary>
public readonly record struct PearlMark(double At, float Pearls);
