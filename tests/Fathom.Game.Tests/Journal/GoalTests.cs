/*
 * Checks the goals from their definition file to their payment. The catalogue tests load
 * definitions, provoke format errors and exercise the drawing of sets without a running game. The
 * play tests use JournalKit: they put known goals into the three slots, dive or report events to
 * the journal, and follow progress, notices and pearls. Meeting a goal and paying for it are
 * separate steps, since the reward is held until a dive reaches the result panel.
 */
using Fathom.Game.Progress;
using Fathom.Game.Progress.Goals;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Journal;

public sealed class GoalCatalogueTests
{
    [Fact]
    public void The_shipped_goals_load_with_every_kind_and_at_least_forty_of_them()
    {
        GoalCatalogue c = GoalCatalogue.Shipped;
        Assert.True(c.All.Count >= GoalCatalogue.MinimumGoals);
        foreach (GoalKind kind in Enum.GetValues<GoalKind>()) Assert.Contains(c.All, g => g.Kind == kind);
        // Tier 1 has enough to draw three of different kinds, and every text reads with its target.
        Assert.True(c.All.Count(g => g.MinTier == 1) >= 6);
        Assert.All(c.All, g => Assert.DoesNotContain("{", g.TextAt(3)));
        // The wording follows the target, which grows with the tier: one chest at tier 1, two at
        // tier 2. The depth goal likewise goes from 150 m at tier 1 to 350 m at tier 3.
        Assert.Equal("Open 1 chest", c.Find("chests-1")!.TextAt(1));
        Assert.Equal("Open 2 chests", c.Find("chests-1")!.TextAt(2));
        Assert.Equal("Reach 350 m in one dive", c.Find("depth-1")!.TextAt(3));
    }

    /// <summary>
    /// Builds a catalogue with the goal under test at index 0, followed by valid fillers g0, g1 and
    /// so on. The default of 40 fillers meets the minimum by itself, so a failure comes from the
    /// first goal and not from the number of goals.
    /// </summary>
    private static string File(string goal, int copies = 40)
    {
        var goals = new List<string> { goal };
        for (int i = 0; i < copies; i++) goals.Add($"{{\"id\":\"g{i}\",\"kind\":\"dives\",\"text\":\"Finish {{n}} dives\",\"target\":2,\"reward\":10}}");
        return "{\"goals\":[" + string.Join(",", goals) + "]}";
    }

    /// <summary>
    /// Each case breaks one rule, and the message must give the goal's index, its id and the field.
    /// When the id itself is invalid, the index alone names the goal. The "g3" case is valid on its
    /// own but collides with a filler.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"x\",\"kind\":\"fly\",\"text\":\"Fly {n} m\",\"target\":2,\"reward\":10}", "goal 0 (\"x\"): 'kind'")]
    [InlineData("{\"id\":\"x\",\"kind\":\"depth\",\"text\":\"Reach far\",\"target\":2,\"reward\":10}", "goal 0 (\"x\"): 'text'")]
    [InlineData("{\"id\":\"x\",\"kind\":\"depth\",\"text\":\"Reach {n} m\",\"target\":0,\"reward\":10}", "goal 0 (\"x\"): 'target'")]
    [InlineData("{\"id\":\"x\",\"kind\":\"depth\",\"text\":\"Reach {n} m\",\"target\":5}", "goal 0 (\"x\"): missing value 'reward'")]
    [InlineData("{\"id\":\"x\",\"kind\":\"meet\",\"text\":\"Meet {n}\",\"target\":5,\"reward\":3,\"creature\":\"dragon\"}", "goal 0 (\"x\"): 'creature'")]
    [InlineData("{\"id\":\"x\",\"kind\":\"depth\",\"text\":\"Reach {n} m\",\"target\":5,\"reward\":3,\"colour\":\"red\"}", "goal 0 (\"x\"): unknown field 'colour'")]
    [InlineData("{\"id\":\"g3\",\"kind\":\"depth\",\"text\":\"Reach {n} m\",\"target\":5,\"reward\":3}", "'id' \"g3\" is used twice")]
    [InlineData("{\"id\":\"a b\",\"kind\":\"depth\",\"text\":\"Reach {n} m\",\"target\":5,\"reward\":3}", "goal 0: 'id'")]
    public void A_bad_goal_names_the_file_the_goal_and_the_field(string goal, string expected)
    {
        // The path serves as a label for messages; the content is passed in as text.
        var e = Assert.Throws<GoalFormatException>(() => GoalCatalogue.Load("Goals/test.json", File(goal)));
        Assert.StartsWith("Goals/test.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_drawn_set_fits_the_tier_has_three_different_kinds_and_leaves_out_what_the_player_cannot_do_yet()
    {
        GoalCatalogue c = GoalCatalogue.Shipped;
        for (int tier = 1; tier <= 8; tier++)
            for (int met = 0; met < 20; met++)
            {
                var state = new GoalState { Tier = tier, Met = met };
                // The predicate plays a player who cannot do goals of the BandAfterContinue kind
                // yet, so the draw has to leave them out at every tier.
                var book = new GoalBook(c, state, (_, _) => { }, g => g.Kind != GoalKind.BandAfterContinue);
                GoalDef[] set = Enumerable.Range(0, 3).Select(i => book.Def(i)!).ToArray();
                Assert.All(set, g => Assert.True(g.MinTier <= tier));
                Assert.DoesNotContain(set, g => g.Kind == GoalKind.BandAfterContinue);
                // Daily depth and depth without a continue count as plain depth here, so a set
                // holding two variants of "swim deep" would give fewer than three kinds and fail.
                Assert.Equal(3, set.Select(g => g.Kind is GoalKind.DailyDepth or GoalKind.DepthNoContinue ? GoalKind.Depth : g.Kind).Distinct().Count());
            }
    }

    /// <summary>
    /// The seeds include zero, negatives and both ends of the range. int.MinValue matters because
    /// it has no positive counterpart, so a plain absolute value would overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(7919 * 3 + 104729 * 5 + 31)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_reused_draws_are_the_seeded_generators_so_stored_journals_draw_the_same_goals(int seed)
    {
        // One instance is reseeded for every bound, so anything left over from the previous 60
        // draws would show as a mismatch with a new Random.
        var draws = new SeededDraws();
        foreach (int n in new[] { 1, 2, 7, 40, 1000 })
        {
            var expected = new Random(seed);
            draws.Reseed(seed);
            for (int i = 0; i < 60; i++) Assert.Equal(expected.Next(n), draws.Next(n));
        }
    }

    [Fact]
    public void A_tier_up_draws_the_new_set_and_writes_its_texts_without_allocating_once_warm()
    {
        GoalCatalogue c = GoalCatalogue.Shipped;
        var state = new GoalState();
        var book = new GoalBook(c, state, (_, _) => { });
        // The buffer is on the stack, so writing a goal's text into it does not touch the heap
        // count measured below.
        Span<char> text = stackalloc char[160];
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < GoalState.Slots; i++)
            {
                GoalSlot s = book.Slot(i)!;
                // Marks every slot as met by hand, which is the condition for Settle to raise the
                // tier and draw a new set.
                s.Progress = book.Target(i);
                s.Met = true;
            }
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            book.Settle(out bool tierUp);
            int written = book.WriteText(book.Def(0)!, text);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(tierUp);
            // Compared after the byte count is taken, because TextAt and ToString both create
            // strings.
            Assert.Equal(book.Def(0)!.TextAt(book.Tier), text[..written].ToString());
            // A collection meanwhile (other tests run beside this one) makes the counter take in the thread's unused buffer.
            if (round > 0 && GC.CollectionCount(0) == collections) Assert.Equal(0, bytes);
        }
        // The text written is the text made, for every goal and a spread of tiers.
        foreach (GoalDef g in c.All)
            foreach (int tier in new[] { 1, 2, 3, 17, 99 })
                Assert.Equal(g.TextAt(tier), g.TryWriteText(text, tier, out int n) ? text[..n].ToString() : "(did not fit)");
    }

    [Fact]
    public void Too_few_goals_is_an_error()
    {
        // Ten fillers and the goal itself make 11 valid goals, so the count is the one thing
        // wrong.
        var e = Assert.Throws<GoalFormatException>(() => GoalCatalogue.Load("Goals/test.json", File("{\"id\":\"x\",\"kind\":\"dives\",\"text\":\"Finish {n}\",\"target\":2,\"reward\":10}", 10)));
        Assert.Contains("at least 40", e.Message);
    }
}

public sealed class GoalTests
{
    /// <summary>Puts a chosen goal into a slot (the draw is the game's; the tests want known goals).</summary>
    private static void Set(JournalKit k, int slot, string id)
    {
        // The new slot starts with no progress and not met, whatever the drawn goal had reached.
        // The id must exist in the shipped catalogue.
        k.Journal.Data.Goals.Active[slot] = new GoalSlot { Id = id };
    }

    [Fact]
    public void Progress_counts_live_a_met_goal_shows_at_the_side_and_pays_once_at_the_result_panel()
    {
        using var k = new JournalKit();
        Set(k, 0, "depth-1");   // 150 m
        Set(k, 1, "pearls-1");  // 15 pearls
        Set(k, 2, "dives-1");   // 3 dives
        float purse = k.GM.MoneyInSafehouse;
        k.Dive();
        // Moves the diver left of centre, which decides the side on which the notice appears.
        k.Diver.Transform.Position = new System.Numerics.Vector3(-2f, k.Diver.Transform.Position.Y, 0f);
        k.SwimTo(100);
        Assert.Equal(100, k.Journal.Goals.Slot(0)!.Progress);
        Assert.False(k.Journal.Goals.Slot(0)!.Met);
        k.SwimTo(160);
        Assert.True(k.Journal.Goals.Slot(0)!.Met);
        k.Frames(2);
        var card = k.Host.Objects.FindIncludingInactive("GoalNotice")!.FindChild("Card")!;
        Assert.True(card.ActiveSelf);
        // The diver is on the left, so the notice is at the right edge, level with it and not in its way.
        var rect = card.GetComponent<Host.UI.UiRect>()!;
        Assert.Equal(1f, rect.AnchorMin.X);
        Assert.Contains(k.Analytics.Events, e => e.Name == "goalMet");
        // Nothing is paid during the dive.
        Assert.Equal(purse, k.GM.MoneyInSafehouse);
        k.Seconds(4);
        Assert.False(card.ActiveSelf);

        k.Die();
        // Just the depth goal pays, 60 pearls: no pearls were picked up and one dive of three is
        // done.
        Assert.Equal(purse + 60, k.GM.MoneyInSafehouse);
        Assert.Equal(60, k.Journal.LastResult!.Value.GoalPearls);
        Assert.True(k.Host.Objects.Find("GoalRewards")!.ActiveSelf);
        k.Seconds(3);
        Assert.Equal("+60", k.Host.Objects.Find("GoalRewards")!.FindChild("Value")!.GetComponent<Host.UI.TextLabel>()!.Text);
        k.BackToMenu();

        // A met goal is not paid again by the next dive.
        purse = k.GM.MoneyInSafehouse;
        k.Dive();
        k.SwimTo(20);
        k.Die();
        // The met goal still occupies its slot, because the set is replaced when all three are
        // met, so this guards against paying it at each result panel.
        Assert.Equal(purse, k.GM.MoneyInSafehouse);
        Assert.Equal(0, k.Journal.LastResult!.Value.GoalPearls);
    }

    [Fact]
    public void Three_goals_met_raise_the_tier_and_the_new_set_repeats_none_of_them()
    {
        using var k = new JournalKit();
        Set(k, 0, "depth-1");
        Set(k, 1, "metres-1");  // 1000 m in total
        Set(k, 2, "dives-1");   // 3 dives
        // Three dives of 400 m make 1200 m. The depth goal is met on the first, while the 1000 m
        // total (800 after two dives) and the dive count are both met on the third, which
        // completes the set.
        for (int i = 0; i < 3; i++)
        {
            // From the surface each time, so each dive swims its 400 m.
            k.GM.LastLevel = 0;
            k.GM.Save();
            k.Dive();
            k.SwimTo(400);
            k.Die();
            // The last dive stays on its result panel, so the assertions below see its result and
            // the new set before the menu is opened.
            if (i < 2) k.BackToMenu();
        }
        Assert.Equal(2, k.Journal.Goals.Tier);
        Assert.True(k.Journal.LastResult!.Value.TierUp);
        Assert.Equal(70 + 40, k.Journal.LastResult!.Value.GoalPearls);   // the depth goal was paid after the first dive
        string[] now = k.Journal.Data.Goals.Active.Select(g => g.Id).ToArray();
        Assert.Equal(3, now.Distinct().Count());
        Assert.DoesNotContain("depth-1", now);
        Assert.DoesNotContain("metres-1", now);
        Assert.DoesNotContain("dives-1", now);
        Assert.All(k.Journal.Data.Goals.Active, g => Assert.False(g.Met));
        k.BackToMenu();
        Assert.Equal("Goals · tier 2", k.Host.Objects.Find("GoalsPanel")!.FindChild("Title")!.GetComponent<Host.UI.TextLabel>()!.Text);
    }

    [Fact]
    public void Goals_count_chests_clean_bands_bands_after_a_continue_and_creatures_passed()
    {
        // The ad answer is Finished because the continue used further down is granted for a
        // watched ad.
        using var k = new JournalKit(ads: ShowResult.Finished);
        Set(k, 0, "clean-1");
        Set(k, 1, "comeback-1");
        Set(k, 2, "meet-fish");
        k.Dive();
        k.SwimTo(100);
        k.Journal.PearlPicked(1);        // band 1 is not clean any more
        k.SwimTo(300);                   // into band 1.5: band 1 passed, with a pearl
        Assert.Equal(0, k.Journal.Goals.Slot(0)!.Progress);
        k.SwimTo(600);                   // into band 2: band 1.5 passed clean
        Assert.True(k.Journal.Goals.Slot(0)!.Met);
        // Bands passed before a continue do not count towards this goal, so it is still at zero
        // after two of them.
        Assert.Equal(0, k.Journal.Goals.Slot(1)!.Progress);

        k.Diver.FatalHit();
        k.Seconds(1.1);
        k.Press("ShowRewardedAd");
        // The swim has to wait for the respawn, since the band must be entered by a living diver
        // after the continue.
        Assert.True(k.Headless.RunUntil(() => k.Diver.RespawnBool, 300));
        k.SwimTo(1000);                  // into band 2.5 after the continue
        Assert.True(k.Journal.Goals.Slot(1)!.Met);

        for (int i = 0; i < 4; i++) k.Journal.CreaturePassed("fish");
        k.Journal.CreaturePassed("shark");
        // Five creatures were passed, but the shark does not count for a goal about fish.
        Assert.Equal(4, k.Journal.Goals.Slot(2)!.Progress);
    }

    [Theory]
    [InlineData(ShowResult.Finished, true)]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Failed, false)]
    public void A_goal_is_swapped_only_for_a_card_watched_to_the_end(ShowResult answer, bool swapped)
    {
        using var k = new JournalKit(ads: answer);
        Set(k, 1, "pearls-1");
        k.Frames(2);
        k.Press("SwapGoal1");
        // The game is paused while the card plays, and the time scale must be back at 1 afterwards
        // whatever the answer was.
        Assert.Equal(0f, k.Host.Time.TimeScale);
        // A second press while the card plays changes nothing.
        if (k.CanPress("SwapGoal1")) k.Press("SwapGoal1");
        k.Seconds(1.2);
        Assert.Equal(1f, k.Host.Time.TimeScale);
        // One showing, even if the button could be pressed twice.
        Assert.Equal(1, k.Ads.Shown["rewardedVideo"]);
        string now = k.Journal.Data.Goals.Active[1].Id;
        Assert.Equal(swapped, now != "pearls-1");
        Assert.Equal(swapped ? 1 : 0, k.Analytics.Events.Count(e => e.Name == "goalSwapped"));
        // A swapped-in goal must not duplicate one in the other two slots, and a refused swap
        // leaves the set as it was.
        Assert.Equal(3, k.Journal.Data.Goals.Active.Select(g => g.Id).Distinct().Count());
    }

    [Fact]
    public void No_swap_button_shows_without_a_card_to_watch_or_for_a_met_goal()
    {
        // Without an ad answer the kit has no card to offer, so the button cannot be pressed even
        // for an unmet goal.
        using (var k = new JournalKit())
        {
            k.Frames(2);
            Assert.False(k.CanPress("SwapGoal0"));
        }
        using (var k = new JournalKit(ads: ShowResult.Finished))
        {
            k.Journal.Data.Goals.Active[0] = new GoalSlot { Id = "dives-1", Progress = 3, Met = true };
            k.Frames(2);
            Assert.False(k.CanPress("SwapGoal0"));
            // The neighbouring slot keeps its button, which shows that being met hides it per slot
            // and not for the whole panel.
            Assert.True(k.CanPress("SwapGoal1"));
        }
    }

    [Fact]
    public void A_goal_met_in_the_shop_is_paid_at_the_next_result_panel()
    {
        using var k = new JournalKit();
        Set(k, 0, "spend-1");
        k.Journal.Spent(250);
        Assert.True(k.Journal.Goals.Slot(0)!.Met);
        // Met outside a dive, the reward waits in the stored journal data until a result panel
        // pays it.
        Assert.Equal(60, k.Journal.Data.Goals.RewardDue);
        // Read after the goal was met, so the rise of 60 below can come just from the result
        // panel.
        float purse = k.GM.MoneyInSafehouse;
        k.Dive();
        k.Die();
        Assert.Equal(purse + 60, k.GM.MoneyInSafehouse);
        // Paying clears the amount due, which keeps the next panel from paying it again.
        Assert.Equal(0, k.Journal.Data.Goals.RewardDue);
    }
}
