/*
 * Checks what the diver can collect: pearls that drift towards the diver, and chests that pay out
 * and may unlock a map piece. `Pearl` and `ChestAt` build the objects, while `Record` installs a
 * game manager in the static `GameManager.GM`, where the payout and the map flags are then looked
 * up. Chest tests need both a diver and a record in place before `PickChest`, because one payout
 * goes to both of them.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Creatures;

public class PickupTests : CreatureKit
{
    private Money Pearl(float x, float y, int value, bool attract = false)
    {
        SceneObject o = Object("Pearl", x, y, "Money");
        o.AddComponent<CircleShape>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        return o.AddComponent<Money>(m => { m.MoneyVal = value; m.Attract = attract; });
    }

    /// <summary>
    /// Starts the safehouse at 10 rather than 0, so a payout that overwrote the sum instead of
    /// adding to it would show.
    /// </summary>
    private GameManager Record(bool[]? pieces)
    {
        GameManager gm = Object("GameManager").AddComponent<GameManager>();
        gm.MapPieceUnlock = pieces;
        gm.MapNotification = false;
        gm.MoneyInSafehouse = 10f;
        GameManager.GM = gm;
        return gm;
    }

    /// <summary>
    /// The three effects are children of the chest and are handed over in the set-up action. They
    /// start out active, so finding them inactive later shows that the chest hid them.
    /// </summary>
    private (Chest chest, SceneObject glow, SceneObject shower, SceneObject map) ChestAt(float x, float y)
    {
        SceneObject o = Object("Chest", x, y, "Chest");
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxShape>(b => { b.Size = new Vector2(0.8f, 0.6f); b.IsTrigger = true; });
        SceneObject glow = Object("Glow", parent: o), shower = Object("Shower", parent: o), map = Object("MapParticle", parent: o);
        Chest c = o.AddComponent<Chest>(c => { c.RewardGlow = glow; c.MoneyShower = shower; c.MapParticle = map; });
        return (c, glow, shower, map);
    }

    /// <summary>
    /// The value is given in the set-up action and changed right after `AddComponent` returns.
    /// `MoneyInBag` still reads 5, so the copy is made while the component is being added.
    /// </summary>
    [Fact]
    public void A_pearls_worth_is_fixed_on_creation()
    {
        Money m = Pearl(0f, 0f, 5);
        m.MoneyVal = 50;
        Frames(2);
        Assert.Equal(5, m.MoneyInBag);
    }

    [Fact]
    public void A_pearl_moves_only_when_attracted_and_never_while_paused()
    {
        Diver(running: true, x: 1f, y: -10f);
        Money idle = Pearl(0f, 0f, 1);
        Money drawn = Pearl(3f, 0f, 1, attract: true);
        Frames(1);
        Vector3 before = drawn.Transform.Position;
        Frames(1);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
        // A tenth of the way to the point 0.7 above the diver, per frame.
        Vector3 expected = before + new Vector3((1f - before.X) * 0.1f, (-10f + 0.7f - before.Y) * 0.1f, 0f);
        Assert.Equal(expected.X, drawn.Transform.Position.X, 4);
        Assert.Equal(expected.Y, drawn.Transform.Position.Y, 4);
        // `PlayerPosition` holds the diver's own position; the 0.7 offset belongs to the point the
        // pearl is drawn to.
        Assert.Equal(new Vector3(1f, -10f, 0f), drawn.PlayerPosition);

        Host.Time.TimeScale = 0f;
        Vector3 held = drawn.Transform.Position;
        Frames(5);
        Assert.Equal(held, drawn.Transform.Position);

        Host.Time.TimeScale = 1f;
        // Each frame leaves nine tenths of the gap. After 120 frames the factor is about 0.000003,
        // so a gap of some ten units is far below the 0.01 allowed.
        Frames(120);
        Assert.True(Vector3.Distance(drawn.Transform.Position, new Vector3(1f, -9.3f, 0f)) < 0.01f);
    }

    [Fact]
    public void A_closed_chest_shows_itself_and_hides_its_effects()
    {
        (Chest c, SceneObject glow, SceneObject shower, SceneObject map) = ChestAt(0f, 0f);
        Assert.True(c.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(glow.ActiveSelf || shower.ActiveSelf || map.ActiveSelf);
    }

    /// <summary>
    /// Records with no piece unlocked in every shape the chest must accept: the usual six, null,
    /// empty, too short and longer than needed. The array is grown to at least six and a longer one
    /// keeps its length, so 2 becomes 6 and 8 stays 8.
    /// </summary>
    public static TheoryData<bool[]?> FreshRecords => new() { new bool[6], null, Array.Empty<bool>(), new bool[2], new bool[8] };

    [Theory]
    [MemberData(nameof(FreshRecords))]
    public void The_first_chest_pays_the_same_sum_to_both_counts_and_unlocks_the_first_map_piece(bool[]? pieces)
    {
        Player diver = Diver(running: true);
        diver.MoneyCollected = 3;
        GameManager gm = Record(pieces);
        (Chest c, SceneObject glow, SceneObject shower, SceneObject map) = ChestAt(0f, 0f);
        c.PickChest();

        // The payout is random, so it is worked out from the diver's count, which began at 3, and
        // then compared with the safehouse's gain.
        int paid = diver.MoneyCollected - 3;
        Assert.InRange(paid, 100, 149);
        Assert.Equal(10f + paid, gm.MoneyInSafehouse);
        Assert.NotNull(gm.MapPieceUnlock);
        Assert.True(gm.MapPieceUnlock![0]);
        Assert.Equal(Math.Max(6, pieces?.Length ?? 0), gm.MapPieceUnlock.Length);
        Assert.All(gm.MapPieceUnlock.Skip(1), Assert.False);
        Assert.True(gm.MapNotification);
        Assert.True(glow.ActiveSelf && shower.ActiveSelf && map.ActiveSelf);
        Assert.False(c.GetComponent<SpriteRenderer>()!.Enabled);
    }

    /// <summary>
    /// The first piece is already unlocked, which makes this a later chest. The gap at index 1
    /// would reveal a chest that filled in the next free piece.
    /// </summary>
    [Fact]
    public void A_later_chest_pays_and_glows_but_shows_no_map_effect_and_changes_no_map_flag()
    {
        Player diver = Diver(running: true);
        GameManager gm = Record([true, false, true, false, false, false]);
        (Chest c, SceneObject glow, SceneObject shower, SceneObject map) = ChestAt(0f, 0f);
        c.PickChest();
        Assert.InRange(diver.MoneyCollected, 100, 149);
        Assert.Equal([true, false, true, false, false, false], gm.MapPieceUnlock!);
        Assert.False(gm.MapNotification);
        Assert.True(glow.ActiveSelf && shower.ActiveSelf);
        Assert.False(map.ActiveSelf);
    }

    [Fact]
    public void An_opened_chest_cannot_pay_twice_and_goes_two_seconds_later()
    {
        Player diver = Diver(running: true);
        Record(new bool[6]);
        (Chest c, _, _, _) = ChestAt(0f, 0f);
        c.PickChest();
        int paid = diver.MoneyCollected;
        Assert.False(c.GetComponent<BoxShape>()!.Enabled);
        // Calls the method directly, so the refusal has to come from the chest itself and not just
        // from its disabled trigger shape.
        c.PickChest();
        Assert.Equal(paid, diver.MoneyCollected);

        // Checks on both sides of the two-second mark: still live at 1.9 s, gone by 2.1 s.
        Seconds(1.9);
        Assert.True(c.Object.IsLive);
        Seconds(0.2);
        Assert.False(c.Object.IsLive);
    }

    /// <summary>
    /// With 50 possible sums and 2000 chests, an even draw misses any given sum with a chance of
    /// about 0.98 to the power 2000, which is practically nil. No frames run in the loop, so the
    /// payout must happen within `PickChest` itself.
    /// </summary>
    [Fact]
    public void Payouts_cover_the_whole_range_and_nothing_outside_it()
    {
        Player diver = Diver(running: true);
        Record([true]);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int before = diver.MoneyCollected;
            ChestAt(0f, 0f).chest.PickChest();
            seen.Add(diver.MoneyCollected - before);
        }
        Assert.Equal(Enumerable.Range(100, 50), seen.Order());
    }
}
