namespace Fathom.Game.Enemies;

/// <summary>Zig-zags through a rectangle around its placement point, exactly as the stingray does.</summary>
public sealed class ZigZagEnemy : Sweeper;
