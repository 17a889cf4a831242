namespace Fathom.Game.Content.Art;

/// <summary>
/// Names of the pictures the scene data uses. Every name here has a picture in the art catalogue; a name the
/// catalogue does not know is drawn as a plain marker and listed by a test.
/// </summary>
public static class SpriteNames
{
    // World
    public const string WaterBackdrop = "world/water";        // full-screen overlay of caustics and shade, tinted by depth
    public const string Boat = "world/boat";
    public const string Surface = "world/surface";
    public const string RockBoulder = "rock/boulder";
    public const string RockLedge = "rock/ledge";
    public const string Coral = "rock/coral";
    public const string ParallaxFar = "parallax/far";          // rock walls on both sides, tiles seamlessly upwards and downwards (grey: tint it)
    public const string ParallaxMid = "parallax/mid";          // screen-sized frame of weed and rock at the edges
    public const string ParallaxNear = "parallax/near";        // the nearest frame, darker and larger
    public const string LightZone = "marker/light";
    public const string Pearl = "pickup/pearl";
    public const string BigPearl = "pickup/bigpearl";
    public const string ChestClosed = "pickup/chest";
    public const string ChestOpen = "pickup/chest-open";
    public const string Bubble = "fx/bubble";
    public const string Glow = "fx/glow";

    // Creatures (one per enemy kind)
    public const string Fish = "creature/fish";               // LeftRightEnemy
    public const string Shark = "creature/shark";             // LeftRightEnemy tagged Shark
    public const string Jelly = "creature/jelly";             // DownUpEnemy
    public const string Turtle = "creature/turtle";           // RotateEnemy
    public const string Eel = "creature/eel";                 // Inf_Enemy
    public const string Angler = "creature/angler";           // ChaserEnemy
    public const string Stingray = "creature/stingray";       // Stingray
    public const string Squid = "creature/squid";             // ZigZagEnemy
    public const string LaserEmitter = "creature/laser-emitter";
    public const string Gulper = "creature/gulper";           // Gulper, the abyss's lurker

    // Each band's own world, in band order 1, 1.5, 2, 2.5, 3, 3.5 (the endless band wears the abyss's). Band 1
    // wears the first pictures above; the names say which world a picture belongs to.
    public static readonly string[] BandWorlds = ["kelp", "reef", "wreck", "twilight", "trench", "abyss"];
    public static readonly string[] BandBoulders = [RockBoulder, "rock/boulder-reef", "rock/boulder-wreck", "rock/boulder-twilight", "rock/boulder-trench", "rock/boulder-abyss"];
    public static readonly string[] BandLedges = [RockLedge, "rock/ledge-reef", "rock/ledge-wreck", "rock/ledge-twilight", "rock/ledge-trench", "rock/ledge-abyss"];
    public static readonly string[] BandCorals = [Coral, "rock/coral-reef", "rock/coral-wreck", "rock/coral-twilight", "rock/coral-trench", "rock/coral-abyss"];
    public static readonly string[] BandWalls = [ParallaxFar, "parallax/far-reef", "parallax/far-wreck", "parallax/far-twilight", "parallax/far-trench", "parallax/far-abyss"];
    public static readonly string[] BandFrames = ["parallax/near-kelp", "parallax/near-reef", "parallax/near-wreck", "parallax/near-twilight", "parallax/near-trench", "parallax/near-abyss"];

    /// <summary>The band's picture of a list above for a band index 0..6 (the endless band, 6, wears band 3.5's).</summary>
    public static string ForBand(string[] pictures, int band) => pictures[Math.Clamp(band, 0, pictures.Length - 1)];

    // Mystery map
    public const string MapChart = "map/chart";
    public const string MapPiecePrefix = "map/piece";          // "map/piece0" .. "map/piece5"

    // User interface
    public const string IconPearl = "ui/pearl";
    public const string IconMusicOn = "ui/music-on";
    public const string IconMusicOff = "ui/music-off";
    public const string IconSoundOn = "ui/sound-on";
    public const string IconSoundOff = "ui/sound-off";
    public const string IconMap = "ui/map";
    public const string IconPerson = "ui/person";
    public const string IconPause = "ui/pause";
    public const string IconLink = "ui/link";
    public const string IconMail = "ui/mail";
    public const string IconShop = "ui/shop";
    public const string IconArrowLeft = "ui/arrow-left";
    public const string IconArrowRight = "ui/arrow-right";
    public const string IconClose = "ui/close";
    public const string IconSettings = "ui/settings";           // the settings screen (a cog)
    public const string IconWeb = "ui/web";                    // the studio's website
    public const string IconPhoto = "ui/photo";                // photo-sharing page
    public const string IconVideo = "ui/video";                // video channel
    public const string IconChat = "ui/chat";                  // short-message page
    public const string IconLike = "ui/like";                  // social-network page
    public const string Ring = "ui/ring";                      // countdown ring (radial fill)
    public const string Trophy = "ui/trophy";                 // result picture
    public const string Logo = "ui/logo";

    /// <summary>The game's icon (window, desktop entry, archives).</summary>
    public const string Icon = "ui/icon";
}
