namespace Fathom.Game.Enemies;

/// <summary>Sweeps a rectangle around its placement point: a patrol between two distances and an eased sway between two heights.</summary>
public sealed class Stingray : Sweeper;
