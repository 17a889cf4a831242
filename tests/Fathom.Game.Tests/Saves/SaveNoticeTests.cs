/*
 * Follows a failed save from the disk to the player: the write fails, the banner appears within
 * two frames, and the next successful save hides it again. FlushSaves has to come before the
 * frames, since the banner can only react to a write that has finished.
 */
using Fathom.Game.Core;
using Fathom.Game.Tests.Run;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Saves;

public sealed class SaveNoticeTests
{
    [Fact]
    public void A_failed_save_shows_the_banner_until_a_save_lands_again()
    {
        using var f = new RunFixture();
        var banner = f.Host.Objects.FindIncludingInactive("SaveNoticeBanner")!;
        Assert.False(banner.ActiveSelf);

        string path = f.Services.Data.File(PlayerFile.FileName);
        string tmp = AtomicFile.TemporaryPath(path);
        f.FlushSaves();   // the start-up's own saves are written off the frame: let them land before the disk fills
        // On Linux, every write to /dev/full fails for lack of space, and the save writes through
        // this temporary path.
        File.CreateSymbolicLink(tmp, "/dev/full");   // the disk is full
        f.GM.MoneyInSafehouse += 10;
        f.GM.Save();
        f.FlushSaves();
        f.Frames(2);

        Assert.True(banner.ActiveInHierarchy);
        Assert.Contains("could not be saved", banner.GetComponentInChildren<TextLabel>()!.Text);

        // The test does not remove the link itself, so this save can land only if the failed one
        // cleared the temporary path.
        f.GM.Save();
        f.FlushSaves();
        f.Frames(2);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(f.GM.MoneyInSafehouse, PlayerFile.Decode(File.ReadAllBytes(path)).MoneyInSafehouse);
    }
}
