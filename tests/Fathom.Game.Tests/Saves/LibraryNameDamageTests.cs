using Fathom.Game.Core;

namespace Fathom.Game.Tests.Saves;

/// <summary>The library name of a record is opaque text: damage inside it leaves an intact record readable.</summary>
public sealed class LibraryNameDamageTests
{
    /// <summary>Where the library name's bytes start: the 17-byte header, the record type, the library id, a one-byte length.</summary>
    private const int NameStart = 17 + 1 + 4 + 1;

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0xFD, 0xFC, 0xFB, 0xFA, 0xF9 })]   // not UTF-8 at all
    [InlineData(new byte[] { (byte)',', (byte)'=', (byte)',', (byte)'=', (byte)',', (byte)'=', (byte)',' })]
    [InlineData(new byte[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(new byte[] { (byte)'[', (byte)']', (byte)'"', (byte)'\\', (byte)'`', (byte)'*', (byte)'&' })]
    public void Seven_damaged_bytes_in_the_library_name_leave_the_record_whole(byte[] damage)
    {
        PlayerData rich = SaveFixture.Rich();
        byte[] file = PlayerFile.Encode(rich).ToArray();
        Assert.Equal(12, file[17]);
        int length = file[NameStart - 1];
        Assert.True(length > 30 && length < 128);
        damage.CopyTo(file, NameStart + 12);

        PlayerData read = PlayerFile.Decode(file);

        Assert.Equal(SaveFixture.Fields(rich), SaveFixture.Fields(read));
    }

    [Fact]
    public void A_library_name_whose_length_runs_past_the_file_is_still_an_unreadable_file()
    {
        byte[] file = PlayerFile.Encode(SaveFixture.Rich()).ToArray();
        file[NameStart - 1] = 0x7F;
        Array.Resize(ref file, NameStart + 20);
        Assert.Throws<InvalidDataException>(() => PlayerFile.Decode(file));
    }
}
