namespace Fathom.Desktop.Headless;

/// <summary>Where a fatal hit happened, and the template the diver was in.</summary>
public readonly record struct DeathPlace(float X, float Y, string Template);
