/*
 * Drives the map screen in the real scene: the tests press the menu's buttons and read back scene
 * objects, labels, music and the saved player file. Each test builds its own fixture through
 * AtMenu, which puts the wanted record in place before the map is opened, since the screen is
 * filled from that record. Pieces and Messages then fetch the two components under test. The
 * messages run on timers, so those tests step the clock themselves to just before or just after a
 * hand-over.
 */
using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Game.Hud;
using Fathom.Game.Menus;
using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Screens;

public sealed class MapTests
{
    /// <summary>The real scene at its menu, with the record set up by <paramref name="setup"/> and saved.</summary>
    private static RunFixture AtMenu(Action<GameManager>? setup = null)
    {
        // The daily reward sheet is closed only if its button can be pressed, so a start without
        // the sheet works too. After the setup the record is saved, so that file and memory agree,
        // and one frame lets the scene react to it, such as the notification mark that is read
        // straight away.
        var f = new RunFixture();
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        setup?.Invoke(f.GM);
        f.GM.Save();
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Inactive objects are searched as well, because a test may ask for the component while the
    /// map is still closed.
    /// </summary>
    private static MapPieceManager Pieces(RunFixture f) => f.Host.Objects.FindComponent<MapPieceManager>(includeInactive: true)!;

    private static MapManager Messages(RunFixture f) => f.Host.Objects.FindComponent<MapManager>(includeInactive: true)!;

    /// <summary>
    /// Loads the player file through its save slot and fails the test if that cannot be done, so a
    /// check on the result proves what was stored and not just what the GameManager holds in
    /// memory.
    /// </summary>
    private static PlayerData Saved(RunFixture f)
    {
        Assert.True(SaveSlots.Of(f.Host).Player.TryLoad(PlayerFile.Decode, out PlayerData? d));
        return d!;
    }

    [Fact]
    public void The_map_button_opens_the_map_and_clears_the_waiting_notification()
    {
        using RunFixture f = AtMenu(gm => gm.MapNotification = true);
        SceneObject mark = f.Host.Objects.FindComponent<MapNotificationMark>()!.Mark!;
        Assert.True(mark.ActiveSelf);

        f.Press(nameof(MainMenuController.MapOn));
        Assert.True(f.Menu.MysteryMapUI!.ActiveSelf);
        Assert.False(f.Menu.MenuUI!.ActiveSelf);
        Assert.False(f.GM.MapNotification);
        Assert.False(Saved(f).MapNotification);
        SoundManager sound = SoundManager.instance!;
        // The music gets 0.3 s to change over before its clip is compared. The null check that
        // follows matters, as two missing clips would also count as the same.
        f.Seconds(0.3);
        Assert.Same(sound.MapReveal, sound.sourceMusic!.Clip);
        Assert.NotNull(sound.MapReveal);

        f.Press(nameof(MainMenuController.MapOff));
        f.Frames(2);
        Assert.True(f.Menu.MenuUI!.ActiveSelf);
        Assert.False(mark.ActiveSelf);
        Assert.Same(sound.IntroS, sound.sourceMusic.Clip);
        Assert.Empty(f.Host.Errors.All);
    }

    [Fact]
    public void The_pieces_found_show_on_the_chart_and_the_hint_waits_for_the_first()
    {
        using RunFixture f = AtMenu();
        MapPieceManager m = Pieces(f);
        Assert.Equal(6, m.MapPieces.Length);

        f.Press(nameof(MainMenuController.MapOn));
        f.Frames(1);
        Assert.All(m.MapPieces, p => Assert.False(p!.ActiveSelf));
        Assert.True(m.Text!.ActiveSelf);
        f.Press(nameof(MainMenuController.MapOff));

        // Found while the map was closed: shown when it opens again, refreshed on each opening.
        f.GM.SetMapPieceUnlocked(0, true);
        f.Press(nameof(MainMenuController.MapOn));
        f.Frames(1);
        Assert.Equal([true, false, false, false, false, false], m.MapPieces.Select(p => p!.ActiveSelf));
        Assert.False(m.Text!.ActiveSelf);
        Assert.Equal("1 of 6 pieces found", m.FoundText!.Text);

        // The pieces are cells of one chart: they tile it edge to edge.
        ScreenRect chart = m.MapPieces[0]!.Parent!.GetComponent<UiRect>()!.ScreenRect;
        // Each piece must lie within the chart, give or take half a unit, and the areas must add
        // up to the chart's. The first check rules out overhang, the second a gap or an overlap
        // that changes the total.
        float area = 0f;
        foreach (SceneObject? p in m.MapPieces)
        {
            ScreenRect r = p!.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.X >= chart.X - 0.5f && r.X + r.Width <= chart.X + chart.Width + 0.5f, p.Name);
            Assert.True(r.Y >= chart.Y - 0.5f && r.Y + r.Height <= chart.Y + chart.Height + 0.5f, p.Name);
            area += r.Width * r.Height;
        }
        Assert.Equal(chart.Width * chart.Height, area, 1f);
    }

    [Fact]
    public void An_old_record_with_fewer_map_flags_shows_the_missing_pieces_as_not_found()
    {
        using RunFixture f = AtMenu(gm => gm.MapPieceUnlock = [true]);
        f.Press(nameof(MainMenuController.MapOn));
        f.Frames(1);
        // The record holds one flag for six pieces, so indexes 1 to 5 must read as not found
        // instead of running past the end of the array. The empty error list shows that nothing
        // was thrown on the way.
        Assert.Equal([true, false, false, false, false, false], Pieces(f).MapPieces.Select(p => p!.ActiveSelf));
        Assert.Empty(f.Host.Errors.All);
    }

    /// <summary>
    /// The counts lie on both sides of 1, so a test for "at least one run" or "at most one run" in
    /// the screen would fail here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void Messages_show_only_after_exactly_one_run(int runs)
    {
        using RunFixture f = AtMenu(gm => gm.TimesMapStarted = runs);
        f.Press(nameof(MainMenuController.MapOn));
        f.Frames(2);
        MapManager m = Messages(f);
        Assert.All([m.MessagePanel!, m.Message1!, m.Message2!, m.Message3!, m.Message4!], o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void After_the_first_run_the_messages_hand_over_on_their_timers()
    {
        using RunFixture f = AtMenu(gm => gm.TimesMapStarted = 1);
        f.Press(nameof(MainMenuController.MapOn));
        f.Frames(1);
        MapManager m = Messages(f);
        Assert.True(m.MessagePanel!.ActiveSelf);
        Assert.True(m.Message1!.ActiveSelf);
        AssertBesideHead(m, m.Message1);

        // Closing within the wait does not stop the hand-over: message 3 and the panel come back.
        f.Press(nameof(MapManager.ActivateMessage2));
        Assert.True(m.Message2!.ActiveSelf);
        f.Seconds(1);
        f.Press(nameof(MapManager.TurnOffMessage));
        Assert.False(m.MessagePanel.ActiveSelf);
        // With the 1 s before the close this makes 3.1 s since message 2 was asked for, so its
        // hand-over has come due although the panel was closed in between.
        f.Seconds(2.1);
        Assert.True(m.MessagePanel.ActiveSelf);
        Assert.True(m.Message3!.ActiveSelf);
        Assert.False(m.Message2.ActiveSelf);

        // Message 4 outlasts a close: it stays until its own timer ends.
        f.Press(nameof(MapManager.ActivateMessage4));
        AssertBesideHead(m, m.Message4!);
        f.Press(nameof(MapManager.TurnOffMessage));
        Assert.False(m.MessagePanel.ActiveSelf);
        Assert.True(m.Message4!.ActiveSelf);
        // Still up after 2.9 s and gone after 0.2 s more: the timer of message 4 ends about 3 s
        // after it was shown.
        f.Seconds(2.9);
        Assert.True(m.Message4.ActiveSelf);
        f.Seconds(0.2);
        Assert.False(m.Message4.ActiveSelf);

        // Two presses, two hand-overs.
        m.ActivateMessage2();
        m.ActivateMessage2();
        // No frame passes between the two calls, so both sequences are still running. The second
        // call starts its own and does not replace the first, and a count of exactly 2 also shows
        // that the earlier ones have ended.
        Assert.Equal(2, m.RunningSequenceCount);
        Assert.Empty(f.Host.Errors.All);
    }

    /// <summary>
    /// Checks the place twice: in world units, 2.7 to the right of the head and 0.5 above it, and
    /// again on the screen, where the same offsets are multiplied by PixelsPerUnit. Both Y offsets
    /// are added, so screen Y grows upwards like the world's.
    /// </summary>
    private static void AssertBesideHead(MapManager m, SceneObject message)
    {
        Vector3 head = m.Head!.Transform.Position;
        Assert.Equal(new Vector3(head.X + 2.7f, head.Y + 0.5f, 0f), message.Transform.Position);
        Vector2 h = m.Head.GetComponent<UiRect>()!.ScreenRect.Center;
        Vector2 c = message.GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.Equal(h.X + 2.7f * m.PixelsPerUnit, c.X, 0.5f);
        Assert.Equal(h.Y + 0.5f * m.PixelsPerUnit, c.Y, 0.5f);
    }
}
