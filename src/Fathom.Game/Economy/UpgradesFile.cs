using Fathom.Game.Core;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Economy;

/// <summary>
/// The codec of "/UpgradesInfo.dat" (one <see cref="UpgradesData"/> class record) and the two calls
/// <c>UpgradesController.Save</c>/<c>Load</c> make. Same rules as the progress file: atomic writes, unreadable
/// files moved aside and logged, and a read that either returns the whole record or nothing.
/// </summary>
public static class UpgradesFile
{
    public const string FileName = "UpgradesInfo.dat";
    public const string ClassName = "UpgradesData";

    public static readonly IReadOnlyList<NrbfMember> Members =
    [
        new("SpeedUpLevel", NrbfMemberKind.Int32),
        new("SBTimeLevel", NrbfMemberKind.Int32),
        new("MagnetLevel", NrbfMemberKind.Int32),
        new("HealthLevel", NrbfMemberKind.Int32),
        new("CurrentOufit", NrbfMemberKind.String),
    ];

    public static readonly NrbfClassLayout Layout = CreateLayout(
        NrbfClassLayout.LibraryDisplayName(typeof(UpgradesData).Assembly.GetName().Name ?? "Fathom.Game"));

    public static NrbfClassLayout CreateLayout(string libraryName) => new(ClassName, libraryName, Members);

    /// <summary>Writes <paramref name="data"/> to the host's "/UpgradesInfo.dat"; false (logged) when the write failed.</summary>
    public static bool Write(GameHost host, UpgradesData data)
    {
        SaveSlots slots = SaveSlots.Of(host);
        return slots.Upgrades.Write(Encode(data, slots.Writer));
    }

    /// <summary>The stored record, or null when there is none or it was unreadable (then moved aside and logged).</summary>
    public static UpgradesData? Read(GameHost host) =>
        SaveSlots.Of(host).Upgrades.TryLoad(Decode, out UpgradesData? data) ? data : null;

    /// <summary>The file's bytes, from a writer of their own (tools and tests; the game reuses its host's writer).</summary>
    public static ReadOnlySpan<byte> Encode(UpgradesData d) => Encode(d, Layout, new NrbfRecordWriter());

    public static ReadOnlySpan<byte> Encode(UpgradesData d, NrbfClassLayout layout) => Encode(d, layout, new NrbfRecordWriter());

    /// <summary>The file's bytes; valid until the writer's next record.</summary>
    public static ReadOnlySpan<byte> Encode(UpgradesData d, NrbfRecordWriter w) => Encode(d, Layout, w);

    public static ReadOnlySpan<byte> Encode(UpgradesData d, NrbfClassLayout layout, NrbfRecordWriter w)
    {
        w.Begin(layout);
        w.WriteInt32(d.SpeedUpLevel);
        w.WriteInt32(d.SBTimeLevel);
        w.WriteInt32(d.MagnetLevel);
        w.WriteInt32(d.HealthLevel);
        w.WriteString(d.CurrentOufit);
        return w.End();
    }

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> naming the problem.</summary>
    public static UpgradesData Decode(byte[] data)
    {
        NrbfRecord r = NrbfRecord.Decode(data, ClassName);
        r.RequireKnownNames(Members);
        return new UpgradesData
        {
            SpeedUpLevel = r.GetInt32("SpeedUpLevel", 0),
            SBTimeLevel = r.GetInt32("SBTimeLevel", 0),
            MagnetLevel = r.GetInt32("MagnetLevel", 0),
            HealthLevel = r.GetInt32("HealthLevel", 0),
            CurrentOufit = r.GetString("CurrentOufit", null),
        };
    }
}
