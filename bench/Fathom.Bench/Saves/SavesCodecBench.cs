/*
 * Compares two codecs for one progress record, in time and in allocated bytes. Setup encodes the
 * record once with each codec, and the load benchmarks decode those stored bytes again and again.
 * The write benchmarks encode the in-memory records, reusing one writer and one stream between
 * calls. Each benchmark returns a length or a field of its result, so the work cannot be dropped
 * as unused.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Fathom.Game.Core;

namespace Fathom.Bench.Saves;

/// <summary>Our record writer and reader against the standard formatter on the same progress record.</summary>
[MemoryDiagnoser]
public class SavesCodecBench
{
    private readonly Fathom.Game.Core.PlayerData _ours = new()
    {
        MoneyInSafehouse = 1234.5f, BestDistance = 8810, LastLevel = 4, OutfitName = 3, Outfit3 = true,
        Outfit3Unlocked = true, TimesMapStarted = 57, Level1Passed = true, Level1_5Passed = true, TutorialPassed = true,
        Music = true, Last = new DateTime(2026, 12, 20, 9, 0, 0, DateTimeKind.Local), PrevLevel1 = 2, PrevLevel2 = 1,
        MapPieceUnlock = [true, false, true, false, false, false],
    };

    /// <summary>
    /// Must carry the same values as the record above, or the two codecs would be timed on
    /// different work.
    /// </summary>
    private readonly global::PlayerData _old = new()
    {
        MoneyInSafehouse = 1234.5f, BestDistance = 8810, LastLevel = 4, OutfitName = 3, Outfit3 = true,
        Outfit3Unlocked = true, TimesMapStarted = 57, Level1Passed = true, Level1_5Passed = true, TutorialPassed = true,
        Music = true, Last = new DateTime(2026, 12, 20, 9, 0, 0, DateTimeKind.Local), PrevLevel1 = 2, PrevLevel2 = 1,
        MapPieceUnlock = [true, false, true, false, false, false],
    };

    private readonly MemoryStream _stream = new();
    private readonly BinaryFormatter _formatter = new() { Binder = new OldBinder() };
    private readonly Fathom.Host.Storage.NrbfRecordWriter _writer = new();
    private byte[] _oursFile = [];
    private byte[] _oldFile = [];

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark process is generated, so the project's switch does not reach it; the peer needs it on.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        // Copied into an array of its own, so later writes cannot change what LoadOurs reads.
        _oursFile = PlayerFile.Encode(_ours).ToArray();
        _stream.SetLength(0);
        _formatter.Serialize(_stream, _old);
        _oldFile = _stream.ToArray();
    }

    [Benchmark]
    public int WriteOurs() => PlayerFile.Encode(_ours, _writer).Length;

    [Benchmark]
    public long WriteFormatter()
    {
        // Without the reset each call would append, and the returned length would keep growing.
        // The stream keeps its capacity, so buffer growth is not measured each time.
        _stream.Position = 0;
        _stream.SetLength(0);
        _formatter.Serialize(_stream, _old);
        return _stream.Length;
    }

    [Benchmark]
    public int LoadOurs() => PlayerFile.Decode(_oursFile).BestDistance;

    /// <summary>
    /// A new stream per call starts at position 0 and wraps the array without copying it; its small
    /// allocation counts towards the result.
    /// </summary>
    [Benchmark]
    public int LoadFormatter() => ((global::PlayerData)_formatter.Deserialize(new MemoryStream(_oldFile))).BestDistance;

    private sealed class OldBinder : SerializationBinder
    {
        /// <summary>
        /// Ignores both names, so whichever class the stream asks for becomes the global
        /// PlayerData. That suits a record whose fields hold no other class of their own.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => typeof(global::PlayerData);
    }
}
