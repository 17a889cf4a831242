namespace Fathom.Game.Core;

/// <summary>The physics layers of the scene data. The diver is on 9; the grace period after a continue lets it pass 10, 14, 15 and 16.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Diver = 9;
    public const int Rocks = 10;          // rocks and obstacles
    public const int Pickups = 11;        // pearls and chests
    public const int Markers = 12;        // Endless, Hand, Tutorial1Over, Teleport, Level sections
    public const int Light = 13;          // "Light" triggers that wake creatures
    public const int Creatures = 14;      // enemies
    public const int Sharks = 15;
    public const int Lasers = 16;
    public const int Walls = 17;          // LeftWall / RightWall
    public const int Scenery = 18;        // background tiles, collector, activator, camera
    public const int Ui = 5;
}
