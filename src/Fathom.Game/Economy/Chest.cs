using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>A treasure chest: pays 100 to 149 pearls, may unlock the first map piece, shows its effects and goes.</summary>
public sealed class Chest : Behaviour
{
    public const int MinPayout = 100;
    public const int MaxPayoutExclusive = 150;
    public const float RemoveDelay = 2f;

    public SceneObject? RewardGlow;
    public SceneObject? MoneyShower;
    public SceneObject? MapParticle;
    private SpriteRenderer? spr;
    private bool _opened;

    /// <summary>Opened already: its pearls are paid and it is on its way out.</summary>
    public bool Opened => _opened;

    protected override void OnCreate()
    {
        spr = GetComponent<SpriteRenderer>();
        if (spr is not null) spr.Enabled = true;
        RewardGlow?.SetActive(false);
        MoneyShower?.SetActive(false);
        MapParticle?.SetActive(false);
    }

    public void PickChest()
    {
        if (_opened) return;
        _opened = true;
        // The chest stays two seconds for its effects; its trigger goes first so a second touch pays nothing.
        SwitchOffTriggers();
        if (spr is not null) spr.Enabled = false;

        GameManager? gm = GameManager.GM;
        if (gm is not null)
        {
            if (!gm.IsMapPieceUnlocked(0))
            {
                // A missing entry reads as locked; setting it grows a short or missing array to the six pieces.
                gm.SetMapPieceUnlocked(0, true);
                gm.MapNotification = true;
                gm.Save();
                RewardGlow?.SetActive(true);
                MapParticle?.SetActive(true);
                MoneyShower?.SetActive(true);
            }
            else
            {
                RewardGlow?.SetActive(true);
                MapParticle?.SetActive(false);
                MoneyShower?.SetActive(true);
            }
        }

        SoundManager? sound = SoundManager.instance;
        sound?.PlayRevelationSound();
        sound?.PlayTreasureSound();

        int a = Host.Random.Range(MinPayout, MaxPayoutExclusive);
        if (gm is not null) gm.MoneyInSafehouse += a;
        Player? diver = Player.instance;
        if (diver is not null) diver.MoneyCollected += a;
        gm?.Save();
        Progress.Journal.Of(Host).ChestOpened(a);

        Invoke(_removeChest, RemoveDelay);
    }

    private void SwitchOffTriggers()
    {
        IReadOnlyList<Component> all = Object.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Shape { IsTrigger: true } s) s.Enabled = false;
    }

    // Made with the chest: a method group makes a new delegate each time, and a lazy one allocates at the first pickup.
    private readonly Action _removeChest;

    public Chest() => _removeChest = RemoveChest;

    private void RemoveChest() => Host.Objects.Remove(Object);

    // A kept template copy: its effects are its own objects (put back with it); a chest not opened yet.
    private (SceneObject? Glow, SceneObject? Shower, SceneObject? Map) _built;

    protected override bool Reusable => true;

    protected override void KeepBuilt() => _built = (RewardGlow, MoneyShower, MapParticle);

    protected override void RestoreBuilt()
    {
        (RewardGlow, MoneyShower, MapParticle) = _built;
        spr = null;
        _opened = false;
    }
}
