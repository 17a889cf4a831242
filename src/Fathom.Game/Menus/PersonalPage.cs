using System.Globalization;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The personal page's record of the player: best distance, runs started, pearls, outfits owned, map pieces found,
/// upgrade levels and the deepest band reached. Written each time the page opens (the values cannot change while
/// it is shown).
/// </summary>
public sealed class PersonalPage : Behaviour
{
    public const int Outfits = 4;
    public const int MapPieces = 6;

    public static readonly string[] BandNames = ["Band 1", "Band 1.5", "Band 2", "Band 2.5", "Band 3", "Band 3.5", "The endless deep"];

    public TextLabel? BestDistanceValue;
    public TextLabel? RunsValue;
    public TextLabel? PearlsValue;
    public TextLabel? OutfitsValue;
    public TextLabel? MapPiecesValue;
    public TextLabel? SpeedValue, BoostValue, MagnetValue, BreathValue;
    public TextLabel? DeepestBandValue;
    public TextLabel? DeepestBandDetail;

    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        GameManager? gm = GameManager.GM;
        if (gm is not null)
        {
            Write(BestDistanceValue, gm.BestDistance.ToString(Culture) + " m");
            Write(RunsValue, gm.TimesMapStarted.ToString(Culture));
            Write(PearlsValue, gm.MoneyInSafehouse.ToString("N0", Culture));
            Write(OutfitsValue, OutfitsOwned(gm).ToString(Culture) + " of " + Outfits.ToString(Culture));
            Write(MapPiecesValue, PiecesFound(gm).ToString(Culture) + " of " + MapPieces.ToString(Culture));
            int band = DeepestBand(gm);
            Write(DeepestBandValue, BandNames[band]);
            Write(DeepestBandDetail, band == 0 ? "the sunlit shallows" : "below " + (2 * (int)-Player.BandTops[band - 1]).ToString(Culture) + " m");
        }
        UpgradesController? up = UpgradesController.UP;
        Write(SpeedValue, Level(up?.SpeedUpLevel));
        Write(BoostValue, Level(up?.SBTimeLevel));
        Write(MagnetValue, Level(up?.MagnetLevel));
        Write(BreathValue, Level(up?.HealthLevel));
    }

    /// <summary>The standard outfit is always owned; the others once bought.</summary>
    public static int OutfitsOwned(GameManager gm) =>
        1 + (gm.Outfit2Unlocked ? 1 : 0) + (gm.Outfit3Unlocked ? 1 : 0) + (gm.Outfit4Unlocked ? 1 : 0);

    public static int PiecesFound(GameManager gm)
    {
        int n = 0;
        for (int i = 0; i < MapPieces; i++)
            if (gm.IsMapPieceUnlocked(i)) n++;
        return n;
    }

    /// <summary>0 for band 1 up to 6 for the endless band: the deepest checkpoint, or a band once left deeper.</summary>
    public static int DeepestBand(GameManager gm)
    {
        int band = Math.Clamp(gm.LastLevel, 0, BandNames.Length - 1);
        bool[] passed = [gm.Level1Passed, gm.Level1_5Passed, gm.Level2Passed, gm.Level2_5Passed, gm.Level3Passed, gm.Level3_5Passed];
        for (int i = 0; i < passed.Length; i++)
            if (passed[i]) band = Math.Max(band, i + 1);
        return band;
    }

    private static string Level(int? level)
    {
        int l = UpgradesController.EffectiveLevel(level ?? 0);
        return l >= UpgradesController.MaxLevel ? "MAX" : l.ToString(Culture) + " / " + UpgradesController.MaxLevel.ToString(Culture);
    }

    private static void Write(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
