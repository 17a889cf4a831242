using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Economy;

/// <summary>
/// The upgrade levels and price tables, kept across scene loads as <see cref="UP"/>. While the loaded scene is
/// "Map" it enables each shop button, every physics step, only when the pearl balance covers its price.
/// </summary>
public sealed class UpgradesController : Behaviour
{
    /// <summary>Levels run 0 to this; at the top the upgrade is complete and its button stays off.</summary>
    public const int MaxLevel = 5;

    public const string ShopSceneName = "Map";

    /// <summary>This host's UpgradesController, published in the slot of the component's host.</summary>
    public static UpgradesController? UP
    {
        get => GameSlots.Current?.UP;
        set { if (GameSlots.For(value) is { } slots) slots.UP = value; }
    }

    // The lists are refilled in place every step, so the per-step check allocates nothing.
    public List<Button> SpeedUpB = new();
    public List<Button> SpeedBoostTimeUpB = new();
    public List<Button> MagnetTimeUpB = new();
    public List<Button> HealthUpB = new();
    public int[] SpeedUpMoney = DefaultPrices();
    public int SpeedUpLevel;
    public int[] SpeedBoostTimeUpMoney = DefaultPrices();
    public int SBTimeLevel;
    public int[] MagnetTimeUpMoney = DefaultPrices();
    public int MagnetLevel;
    public int[] BreathUpMoney = DefaultPrices();
    public int HealthLevel;
    public string? CurrentOufit;
    public List<Button> StandardOutfitB = new();
    public int StandardOutfitMoney;

    public static int[] DefaultPrices() => [50, 500, 5000, 25000, 100000, 500000];

    /// <summary>A stored level as the shop uses it: old or damaged files may hold any number.</summary>
    public static int EffectiveLevel(int stored) => Math.Clamp(stored, 0, MaxLevel);

    /// <summary>The price of the next level, or -1 when the upgrade is complete (or the table has no entry).</summary>
    public static int NextPrice(int[] table, int storedLevel)
    {
        int n = EffectiveLevel(storedLevel);
        if (n >= MaxLevel || table is null || n >= table.Length) return -1;
        return table[n];
    }

    public int Level(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Speed => SpeedUpLevel,
        UpgradeKind.SpeedBoostTime => SBTimeLevel,
        UpgradeKind.MagnetTime => MagnetLevel,
        _ => HealthLevel,
    };

    public int[] Prices(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Speed => SpeedUpMoney,
        UpgradeKind.SpeedBoostTime => SpeedBoostTimeUpMoney,
        UpgradeKind.MagnetTime => MagnetTimeUpMoney,
        _ => BreathUpMoney,
    };

    private void SetLevel(UpgradeKind kind, int level)
    {
        switch (kind)
        {
            case UpgradeKind.Speed: SpeedUpLevel = level; break;
            case UpgradeKind.SpeedBoostTime: SBTimeLevel = level; break;
            case UpgradeKind.MagnetTime: MagnetLevel = level; break;
            default: HealthLevel = level; break;
        }
    }

    private List<Button> Buttons(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Speed => SpeedUpB,
        UpgradeKind.SpeedBoostTime => SpeedBoostTimeUpB,
        UpgradeKind.MagnetTime => MagnetTimeUpB,
        _ => HealthUpB,
    };

    private static float Balance => GameManager.GM?.MoneyInSafehouse ?? 0f;

    protected override void Start()
    {
        Load();
        if (UP is not null && UP != this && UP.IsLive)
        {
            Host.Objects.Remove(Object);
        }
        else
        {
            UP = this;
            Host.Objects.KeepAcrossLoads(Object);
        }
        if (InShopScene)
        {
            CollectButtons();
            CheckAll();
        }
    }

    protected override void PhysicsStep()
    {
        if (!InShopScene) return;
        CollectButtons();
        CheckAll();
    }

    private bool InShopScene => Host.Scenes.ActiveSceneName == ShopSceneName;

    private void CollectButtons()
    {
        UpgradesPanel? panel = UpgradesPanel.UpgradePanel;
        Collect(panel?.SpeedUpPN, SpeedUpB);
        Collect(panel?.SBTimePN, SpeedBoostTimeUpB);
        Collect(panel?.MagnetTimePN, MagnetTimeUpB);
        Collect(panel?.HealthUpPN, HealthUpB);
        Collect(panel?.StandardOutfitPN, StandardOutfitB);
    }

    private static void Collect(SceneObject? panel, List<Button> into)
    {
        into.Clear();
        if (panel is not null && panel.IsLive) panel.GetComponentsInChildren(into, includeInactive: true);
    }

    private void CheckAll()
    {
        CheckSpeedUpButton();
        CheckSBTButton();
        CheckMagnetButton();
        CheckHealthButton();
        CheckStandardOutfitButton();
    }

    public void CheckSpeedUpButton() => CheckUpgradeButton(UpgradeKind.Speed);

    public void CheckSBTButton() => CheckUpgradeButton(UpgradeKind.SpeedBoostTime);

    public void CheckMagnetButton() => CheckUpgradeButton(UpgradeKind.MagnetTime);

    public void CheckHealthButton() => CheckUpgradeButton(UpgradeKind.Health);

    public void CheckStandardOutfitButton()
    {
        if (StandardOutfitB.Count == 0) return;
        StandardOutfitB[0].Interactable = Balance >= StandardOutfitMoney;
    }

    private void CheckUpgradeButton(UpgradeKind kind)
    {
        List<Button> list = Buttons(kind);
        if (list.Count == 0) return;
        list[0].Interactable = CanBuy(kind);
    }

    /// <summary>True when the next level exists and the balance covers its price.</summary>
    public bool CanBuy(UpgradeKind kind)
    {
        int price = NextPrice(Prices(kind), Level(kind));
        return price >= 0 && Balance >= price;
    }

    /// <summary>
    /// Buys the next level of one upgrade: takes its price, raises the level by one and saves both files.
    /// The balance is tested here too, since the button is refreshed only once a physics step.
    /// </summary>
    public bool Buy(UpgradeKind kind)
    {
        GameManager? gm = GameManager.GM;
        if (gm is null || !CanBuy(kind)) return false;
        int n = EffectiveLevel(Level(kind));
        int price = Prices(kind)[n];
        gm.MoneyInSafehouse -= price;
        SetLevel(kind, n + 1);
        CheckUpgradeButton(kind);
        Save();
        gm.Save();
        Progress.Journal journal = Progress.Journal.Of(Host);
        journal.Spent(price);
        journal.UpgradeBought();
        return true;
    }

    public void BuySpeedUp() => Buy(UpgradeKind.Speed);

    public void BuySBTime() => Buy(UpgradeKind.SpeedBoostTime);

    public void BuyMagnet() => Buy(UpgradeKind.MagnetTime);

    public void BuyHealth() => Buy(UpgradeKind.Health);

    /// <summary>Selects the standard outfit; the diver takes it on when its scene is next loaded. Costs nothing.</summary>
    public void StOutfit()
    {
        GameManager? gm = GameManager.GM;
        if (gm is not null) gm.OutfitName = 0;
        CheckAll();
        Save();
        gm?.Save();
    }

    /// <summary>Writes the four levels and <see cref="CurrentOufit"/> to "/UpgradesInfo.dat".</summary>
    public void Save()
    {
        UpgradesFile.Write(Host, new UpgradesData
        {
            SpeedUpLevel = SpeedUpLevel,
            SBTimeLevel = SBTimeLevel,
            MagnetLevel = MagnetLevel,
            HealthLevel = HealthLevel,
            CurrentOufit = CurrentOufit,
        });
    }

    /// <summary>Reads "/UpgradesInfo.dat" when it exists; keeps the current values otherwise.</summary>
    public void Load()
    {
        UpgradesData? d = UpgradesFile.Read(Host);
        if (d is null) return;
        SpeedUpLevel = d.SpeedUpLevel;
        SBTimeLevel = d.SBTimeLevel;
        MagnetLevel = d.MagnetLevel;
        HealthLevel = d.HealthLevel;
        CurrentOufit = d.CurrentOufit;
    }
}
