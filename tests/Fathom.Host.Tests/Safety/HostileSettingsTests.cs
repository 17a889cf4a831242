/*
 * Checks that loading settings copes with files made to trip it: duplicate keys, a byte order
 * mark, pipes, devices and huge content. In the bad cases the defaults apply, and a regular file
 * is moved aside to a name ending in .unreadable, while a pipe stays where it is.
 */
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Safety;

public sealed class HostileSettingsTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    private string SettingsPath => _folder.File(GameSettings.FileName);

    [Theory]
    [InlineData("""{"soundEffects":true,"soundEffects":false}""")]
    [InlineData("""{"window":{"x":1,"x":2},"music":false}""")]
    [InlineData("\"text\"")]
    public void A_duplicate_key_anywhere_is_a_malformed_file_kept_aside_and_lookups_never_throw(string content)
    {
        File.WriteAllText(SettingsPath, content);

        GameSettings s = GameSettings.Load(_folder, _log);

        Assert.True(s.GetBool("soundEffects", true));
        // The second case stores false for music, so getting true shows that the whole file is
        // given up, not just the duplicate part.
        Assert.True(s.GetBool("music", true));
        Assert.False(s.Has("window"));
        Assert.NotNull(s.Problem);
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".unreadable"));
        // The file is moved, not copied, so the next load does not meet it again.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_byte_order_mark_is_fine()
    {
        // The three bytes are the UTF-8 mark; a parser that is handed them as content would reject
        // the file.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. """{"music":false}"""u8]);
        Assert.False(GameSettings.Load(_folder, _log).GetBool("music", true));
    }

    [Fact]
    public void A_pipe_or_device_in_its_place_is_neither_opened_nor_written_over()
    {
        PipesAndDevices.Fifo(SettingsPath);

        GameSettings s = PipesAndDevices.WithinSeconds(() => GameSettings.Load(_folder, _log));
        s.Set("music", false);

        // Save has to report failure here, since writing would block on the pipe or replace it.
        Assert.False(s.Save(_log));
        Assert.Equal(FileKind.Special, BoundedFile.KindOf(SettingsPath));
        Assert.Contains("pipe", s.Problem);
        File.Delete(SettingsPath);

        File.CreateSymbolicLink(SettingsPath, "/dev/zero");
        Assert.True(GameSettings.Load(_folder, _log).GetBool("music", true));
    }

    [Fact]
    public void A_file_far_larger_than_any_settings_is_not_read_into_memory()
    {
        // The content is valid JSON, and the 10 characters around the padding take it over
        // MaxSize, so size alone can be the reason to refuse it.
        File.WriteAllText(SettingsPath, "{\"pad\":\"" + new string('x', GameSettings.MaxSize) + "\"}");
        GameSettings s = GameSettings.Load(_folder, _log);
        Assert.False(s.Has("pad"));
        Assert.True(File.Exists(SettingsPath + ".unreadable"));
    }
}
