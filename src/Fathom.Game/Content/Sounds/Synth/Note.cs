namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>One note of a track, in samples from the start of its piece.</summary>
public readonly record struct Note(int Start, int Hold, float Hz, float Velocity, uint Seed);
