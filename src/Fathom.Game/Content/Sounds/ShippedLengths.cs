// Made by `dotnet run --project src/Fathom.Desktop -- sounds lengths src/Fathom.Game/Content/Sounds/ShippedLengths.cs`
// from a render of the score; the clip length tests fail when it no longer matches. Not edited by hand.
namespace Fathom.Game.Content.Sounds;

/// <summary>The lengths of the game's clips, for runs that play nothing.</summary>
public static class ShippedLengths
{
    public static readonly LengthTable Table = new(0x392904e932b7d1c2ul, 44100,
    [
        new("IntroS", 3365724, 190524),
        new("Level1Intro", 176400, 0),
        new("MainS1", 3003801, 181401),
        new("Level2Intro", 176400, 0),
        new("MainS2", 3397547, 171947),
        new("Level3Intro", 176400, 0),
        new("MainS3", 3041589, 219189),
        new("Level4Intro", 176400, 0),
        new("MainS4", 3387027, 251027),
        new("GameOver", 711361, 182161),
        new("MapReveal", 491842, 0),
        new("Ambient", 1800897, 566097),
        new("DiveSplash", 53649, 0),
        new("Shark", 145148, 0),
        new("Coin0", 62491, 0),
        new("Coin1", 66254, 0),
        new("Coin2", 60848, 0),
        new("Coin3", 63161, 0),
        new("Coin4", 65203, 0),
        new("Coin5", 63488, 0),
        new("Coin6", 67893, 0),
        new("RecordDistance", 135905, 0),
        new("Revelation", 157072, 0),
        new("Treasure", 115505, 0),
        new("Hit", 83203, 0),
        new("Click", 11025, 0),
        new("Sting0", 158760, 0),
        new("Sting1", 158760, 0),
        new("Sting2", 174536, 0),
        new("Sting3", 174249, 0),
        new("Sting4", 142621, 0),
        new("Sting5", 159385, 0),
        new("GoalMet", 91576, 0),
        new("BestLine", 154983, 0),
    ]);
}
