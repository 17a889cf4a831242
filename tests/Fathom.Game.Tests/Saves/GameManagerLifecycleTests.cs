/*
 * Checks what GameManager does as it is created: taking its record from disk or from defaults,
 * becoming the GameManager.GM singleton and surviving scene loads. Each test starts from an empty
 * data folder through SaveFixture, and CreateManager runs the whole start-up, so a file that
 * should be loaded has to be written before that call. Analytics events and the removal of
 * duplicates are checked after frames have run.
 */
using Fathom.Game.Core;
using Fathom.Game.Services;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

public sealed class GameManagerLifecycleTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_launch_starts_from_defaults_writes_the_file_once_and_reports_start()
    {
        GameManager gm = _f.CreateManager();

        Assert.Same(gm, GameManager.GM);
        Assert.Equal(1, gm.OutfitName);
        Assert.True(gm.Music);
        Assert.Equal(new bool[6], gm.MapPieceUnlock);
        // The raw value is compared rather than the date, so the kind bits must be zero as well as
        // the ticks.
        Assert.Equal(0L, NrbfDateTime.ToRaw(gm.Last));
        Assert.Equal(0, gm.TimesMapStarted + gm.BestDistance + gm.LastLevel + gm.PrevLevel6_5);
        Assert.Equal(0f, gm.MoneyInSafehouse);
        Assert.Equal(60, _f.Host.Time.TargetFrameRate);
        Assert.True(gm.Object.KeepAcrossLoads);

        PlayerData onDisk = PlayerFile.Decode(File.ReadAllBytes(_f.PlayerPath));
        Assert.Equal(SaveFixture.Fields(gm.ToRecord()), SaveFixture.Fields(onDisk));

        Assert.Empty(_f.Analytics.Events);
        // Creation alone sends nothing; the Start event appears only once frames run, and two
        // frames must not send it twice.
        _f.Headless.RunFrames(2);
        var start = Assert.Single(_f.Analytics.Events);
        Assert.Equal((AnalyticsServices.DesignService, "Start"), (start.Service, start.Name));
        Assert.Equal(1f, Assert.Single(start.Parameters!).Value);
        Assert.True(AnalyticsServices.For(_f.Host).Design.IsInitialized);
    }

    [Fact]
    public void Creation_loads_the_file_without_rewriting_it_and_keeps_the_stored_music_switch()
    {
        PlayerData stored = SaveFixture.Rich();
        Assert.False(stored.Music);
        // The foreign library name makes these bytes differ from what a save would write, so the
        // byte comparison below would reveal a rewrite even with equal field values.
        byte[] file = PlayerFile.Encode(stored, PlayerFile.CreateLayout("Some.Older.Library, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")).ToArray();
        File.WriteAllBytes(_f.PlayerPath, file);

        GameManager gm = _f.CreateManager();

        Assert.False(gm.Music);
        Assert.Equal(file, File.ReadAllBytes(_f.PlayerPath));
        Assert.Equal(SaveFixture.Fields(stored), SaveFixture.Fields(gm.ToRecord()));
    }

    [Fact]
    public void A_duplicate_removes_itself_and_does_nothing_more()
    {
        GameManager gm = _f.CreateManager();
        gm.MoneyInSafehouse = 77f;
        gm.Save();
        // Disk now holds 77 and the live record 80. A reload would bring 77 back, while the
        // duplicate's 0 further down shows that it never read the file.
        gm.MoneyInSafehouse = 80f;

        GameManager dup = _f.CreateManager("GameManager (scene copy)");
        _f.Headless.RunFrames(2);

        Assert.Same(gm, GameManager.GM);
        Assert.False(dup.IsLive);
        Assert.Equal(0f, dup.MoneyInSafehouse);
        Assert.Equal(80f, gm.MoneyInSafehouse);
        Assert.Single(_f.Analytics.Events);
    }

    [Fact]
    public void The_record_survives_scene_loads()
    {
        _f.Host.Scenes.Register("A", h => h.CreateObject("GameManager").AddComponent<GameManager>());
        _f.Host.Scenes.Register("B", h => h.CreateObject("GameManager").AddComponent<GameManager>());
        _f.Host.Scenes.LoadNow("A");
        GameManager first = GameManager.GM!;
        first.BestDistance = 12;

        _f.Host.Scenes.Load("B");
        _f.Headless.RunFrames(2);

        Assert.Same(first, GameManager.GM);
        Assert.True(first.IsLive);
        Assert.Equal(12, first.BestDistance);
    }
}
