/*
 * Feeds 3000 mutated copies of a valid progress file to GameManager.Load and compares the outcome
 * with a direct PlayerFile.Decode of the same bytes. If Decode rejects them, the live fields must
 * be untouched and the file moved aside; otherwise every field must match the decoded record. The
 * fixed seed makes a failing case number repeatable.
 */
using Fathom.Game.Core;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Saves;

/// <summary>Mutated and cut files never throw out of Load, and Load either replaces every field or none.</summary>
public sealed class LoadFuzzTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Load_survives_thousands_of_damaged_files_and_never_half_copies()
    {
        GameManager gm = _f.CreateManager();
        PlayerData rich = SaveFixture.Rich();
        byte[] valid = PlayerFile.Encode(rich).ToArray();
        // These values stand for "not loaded". Repair would change the negative money, so finding
        // -3 again also shows that a rejected load did not repair the live record.
        var sentinel = new PlayerData { MoneyInSafehouse = -3f, BestDistance = -3, MapPieceUnlock = [false] };
        string[] untouched = SaveFixture.Fields(sentinel);
        var rng = new Random(1234);
        int decoded = 0;

        for (int i = 0; i < 3000; i++)
        {
            byte[] damaged = Fathom.Testing.SaveDamage.Mutate(valid, rng);
            gm.CopyFrom(sentinel);
            // Each case alone: a good copy kept from an earlier case would stand in for this one's damage.
            File.Delete(_f.PlayerPath + SaveFile.BackupSuffix);
            File.WriteAllBytes(_f.PlayerPath, damaged);

            gm.Load();

            string[] now = SaveFixture.Fields(gm.ToRecord());
            PlayerData? expected = TryDecode(damaged);
            if (expected is null)
            {
                Assert.Equal(untouched, now);
                Assert.True(File.Exists(_f.PlayerPath + ".unreadable"), $"case {i} was not moved aside");
                // Left in place, this file would satisfy the next rejected case's check without
                // that case having moved anything.
                File.Delete(_f.PlayerPath + ".unreadable");
            }
            else
            {
                decoded++;
                // Load drops LastShared and repairs impossible values, so the plain decode needs
                // both steps before the two can be compared.
                expected.LastShared = default;
                ProgressRepair.Repair(expected);
                Assert.Equal(SaveFixture.Fields(expected), now);
            }
        }
        // Both branches must have run: at least one file decoded and at least one was rejected.
        Assert.InRange(decoded, 1, 2999);
    }

    private static PlayerData? TryDecode(byte[] data)
    {
        try
        {
            return PlayerFile.Decode(data);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
