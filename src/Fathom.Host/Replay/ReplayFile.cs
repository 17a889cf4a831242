using System.IO.Compression;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Fathom.Host.Storage;

namespace Fathom.Host.Replay;

/// <summary>
/// A recorded session: how the game was started (its version and platform, the seed, the clock, the kind of ads,
/// the data files as they were at boot) and every frame's outside input from boot on, with the dives it holds
/// marked, and the track of the dive it was kept for. The game's version and platform stand uncompressed at the
/// head, so a replay made elsewhere is refused before anything of it is played; the rest is Brotli-compressed.
/// </summary>
public sealed class ReplayFile
{
    public const int Format = 1;

    /// <summary>The usual name ending of a replay file.</summary>
    public const string Extension = ".fathomreplay";

    /// <summary>What a replay file may weigh on disk, and once unpacked.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024, MaxBodyBytes = 160 * 1024 * 1024;

    /// <summary>A data file kept with the replay (a save file, the settings) is at most this.</summary>
    public const int MaxDataFile = 16 * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "FATHOM REPLAY\n"u8;

    public string GameVersion { get; init; } = CurrentVersion;
    public string Platform { get; init; } = CurrentPlatform;
    public int Seed { get; init; }

    /// <summary>The game's clock at boot (it then runs on the frames' real time).</summary>
    public DateTime ClockStart { get; init; }

    /// <summary>The ad service the game had: "sponsor" (the desktop card) or a headless answer ("none", "finish", "skip", "fail").</summary>
    public string Ads { get; init; } = "none";

    /// <summary>The window's keyboard and gamepad play ran after input (it plays back with the recording).</summary>
    public bool KeyboardPlay { get; init; }
    public bool Bot { get; init; }
    public int BotSeed { get; init; }

    /// <summary>The data files the game read at boot, by name in the data folder.</summary>
    public List<KeyValuePair<string, byte[]>> Files { get; init; } = new();
    public List<DiveMark> Dives { get; init; } = new();
    public long Frames { get; init; }
    public byte[] FrameBytes { get; init; } = [];

    /// <summary>The session ended with the game quitting after the last frame.</summary>
    public bool EndsWithQuit { get; init; }

    /// <summary>Which of <see cref="Dives"/> this file was kept for (the one a player watches).</summary>
    public int Watched { get; init; }
    public GhostTrack Track { get; init; } = new();

    public DiveMark? WatchedDive => Watched >= 0 && Watched < Dives.Count ? Dives[Watched] : null;

    public static string CurrentVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public static string CurrentPlatform { get; } = RuntimeInformation.RuntimeIdentifier;

    /// <summary>Null when this game can play the replay; else the one line that says why not.</summary>
    public string? Mismatch(string path) =>
        GameVersion == CurrentVersion && Platform == CurrentPlatform ? null
            : $"{path} was recorded by Fathom {GameVersion} on {Platform}; this is Fathom {CurrentVersion} on {CurrentPlatform}, " +
              "which plays only its own replays exactly, so it is not played.";

    public byte[] Encode()
    {
        using var body = new MemoryStream();
        using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
        {
            w.Write(Seed);
            w.Write(ClockStart.Ticks);
            w.Write(Ads);
            w.Write(KeyboardPlay);
            w.Write(Bot);
            w.Write(BotSeed);
            w.Write(Files.Count);
            foreach (var (name, bytes) in Files)
            {
                w.Write(name);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
            w.Write(Dives.Count);
            foreach (DiveMark d in Dives)
            {
                w.Write(d.StartFrame);
                w.Write(d.EndFrame);
                w.Write(d.RecordId);
                w.Write(d.Depth);
                w.Write(d.Pearls);
                w.Write(d.Daily);
                w.Write((byte)d.Ending);
            }
            w.Write(Watched);
            w.Write(EndsWithQuit);
            w.Write(Frames);
            w.Write(FrameBytes.Length);
            w.Write(FrameBytes);
            // The path as steps in thousandths of a second and 256ths of a world unit: a byte or two each.
            w.Write(Track.Count);
            long pt = 0, px = 0, py = 0;
            for (int i = 0; i < Track.Count; i++)
            {
                long t = (long)Math.Round(Track.TimeAt(i) * TrackTime), x = (long)Math.Round(Track.XAt(i) * TrackUnit), y = (long)Math.Round(Track.YAt(i) * TrackUnit);
                w.Write7BitEncodedInt64(t - pt);
                w.Write7BitEncodedInt64(ZigZag(x - px));
                w.Write7BitEncodedInt64(ZigZag(y - py));
                (pt, px, py) = (t, x, y);
            }
        }
        using var file = new MemoryStream();
        file.Write(Magic);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Format);
            w.Write(GameVersion);
            w.Write(Platform);
            w.Write((int)body.Length);
        }
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>Reads a replay from disk (bounded); throws <see cref="ReplayFormatException"/> with one line naming the file.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (InvalidDataException) { throw new ReplayFormatException($"{path}: too large for a replay (more than {BoundedFile.Describe(MaxFileBytes)})."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read: {e.Message}");
        }
        return Decode(bytes, path);
    }

    /// <summary>Only the version and platform at the head (to refuse before unpacking).</summary>
    public static (string Version, string Platform) ReadHead(byte[] bytes, string path)
    {
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        return Head(r, path, out _);
    }

    private static (string Version, string Platform) Head(BinaryReader r, string path, out int bodyLength)
    {
        try
        {
            Span<byte> magic = stackalloc byte[Magic.Length];
            if (r.Read(magic) != magic.Length || !magic.SequenceEqual(Magic)) throw new ReplayFormatException($"{path}: not a Fathom replay.");
            int format = r.ReadInt32();
            string version = Text(r, 64, path);
            string platform = Text(r, 64, path);
            if (format != Format)
                throw new ReplayFormatException($"{path} is a replay in format {format} (Fathom {version}); this is Fathom {CurrentVersion}, which reads format {Format} only, so it is not played.");
            bodyLength = r.ReadInt32();
            return (version, platform);
        }
        catch (EndOfStreamException) { throw new ReplayFormatException($"{path}: not a Fathom replay (it ends in its head)."); }
    }

    public static ReplayFile Decode(byte[] bytes, string path)
    {
        using var r0 = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        (string version, string platform) = Head(r0, path, out int bodyLength);
        long left = r0.BaseStream.Length - r0.BaseStream.Position;
        if (bodyLength < 0 || bodyLength != left) throw new ReplayFormatException($"{path}: damaged (its body is {left} bytes, its head says {bodyLength}).");
        // Refused before unpacking: a replay of another build is never half played.
        var probe = new ReplayFile { GameVersion = version, Platform = platform };
        if (probe.Mismatch(path) is { } why) throw new ReplayFormatException(why);
        byte[] body = Unpack(r0.BaseStream, path);
        try
        {
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            int seed = r.ReadInt32();
            long ticks = r.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw Bad(path, "its clock is out of range");
            string ads = Text(r, 16, path);
            if (ads is not ("sponsor" or "none" or "finish" or "skip" or "fail")) throw Bad(path, $"unknown ads \"{ads}\"");
            bool keys = r.ReadBoolean(), bot = r.ReadBoolean();
            int botSeed = r.ReadInt32();
            int nFiles = Count(r, 16, path, "data files");
            var files = new List<KeyValuePair<string, byte[]>>(nFiles);
            for (int i = 0; i < nFiles; i++)
            {
                string name = Text(r, 64, path);
                if (!SafeName(name)) throw Bad(path, $"a data file name that is no plain name (\"{name}\")");
                int len = r.ReadInt32();
                if (len < 0 || len > MaxDataFile) throw Bad(path, $"data file {name} of {len} bytes");
                files.Add(new(name, Exactly(r, len, path)));
            }
            int nDives = Count(r, 100_000, path, "dives");
            var dives = new List<DiveMark>(nDives);
            for (int i = 0; i < nDives; i++)
            {
                var d = new DiveMark(r.ReadInt64(), r.ReadInt64(), r.ReadInt64(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean(), (DiveEnding)r.ReadByte());
                if (d.StartFrame < 0 || d.EndFrame < d.StartFrame || !Enum.IsDefined(d.Ending)) throw Bad(path, $"dive {i} makes no sense");
                dives.Add(d);
            }
            int watched = r.ReadInt32();
            if (watched < -1 || watched >= Math.Max(1, nDives) || (nDives == 0 && watched != -1 && watched != 0)) throw Bad(path, "it names a dive it does not hold");
            bool quit = r.ReadBoolean();
            long frames = r.ReadInt64();
            int nBytes = r.ReadInt32();
            if (nBytes < 0 || nBytes > FrameRecorder.MaxBytes || frames < 0 || frames > nBytes) throw Bad(path, "its frame count does not fit its frames");
            foreach (DiveMark d in dives)
                if (d.EndFrame > frames) throw Bad(path, "a dive ends after the last frame");
            byte[] frameBytes = Exactly(r, nBytes, path);
            // Every frame is read once now, so a bad one stops the replay before its first frame is played.
            var check = new FrameReader(frameBytes, frames);
            try
            {
                while (check.Next()) { }
            }
            catch (ReplayFormatException e) { throw Bad(path, e.Message); }
            if (!check.UsedAll) throw Bad(path, "it has frames past its frame count");
            int nTrack = Count(r, GhostTrack.MaxSamples, path, "track samples");
            var track = new GhostTrack();
            long tt = 0, tx = 0, ty = 0;
            for (int i = 0; i < nTrack; i++)
            {
                long dt = Read7Bit64(r, path), dx = UnZigZag(Read7Bit64(r, path)), dy = UnZigZag(Read7Bit64(r, path));
                // A path never goes back in time, and stays within a week of dive and a million units of water.
                if (dt < 0 || dt > TrackTime * 3600L * 24 * 7 || Math.Abs(dx) > TrackUnit * 1_000_000L || Math.Abs(dy) > TrackUnit * 1_000_000L)
                    throw Bad(path, $"track sample {i} makes no sense");
                tt += dt; tx += dx; ty += dy;
                if (tt > TrackTime * 3600L * 24 * 7 || Math.Abs(tx) > TrackUnit * 1_000_000L || Math.Abs(ty) > TrackUnit * 1_000_000L)
                    throw Bad(path, $"track sample {i} makes no sense");
                track.Add(tt / (float)TrackTime, tx / (float)TrackUnit, ty / (float)TrackUnit);
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw Bad(path, "it has bytes after its end");
            return new ReplayFile
            {
                GameVersion = version, Platform = platform, Seed = seed, ClockStart = new DateTime(ticks, DateTimeKind.Local), Ads = ads,
                KeyboardPlay = keys, Bot = bot, BotSeed = botSeed, Files = files, Dives = dives, Watched = watched, EndsWithQuit = quit,
                Frames = frames, FrameBytes = frameBytes, Track = track,
            };
        }
        catch (EndOfStreamException) { throw Bad(path, "it ends early"); }
    }

    /// <summary>A data file's name: letters, digits, dots, dashes and underscores, never a path.</summary>
    public static bool SafeName(string name)
    {
        if (name.Length is 0 or > 64 || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        return true;
    }

    private static byte[] Unpack(Stream compressed, string path)
    {
        try
        {
            using var brotli = new BrotliStream(compressed, CompressionMode.Decompress);
            using var output = new MemoryStream();
            byte[] chunk = new byte[81920];
            int n;
            while ((n = brotli.Read(chunk, 0, chunk.Length)) > 0)
            {
                // A small file that unpacks without end is an attack, not a replay.
                if (output.Length + n > MaxBodyBytes) throw Bad(path, $"it unpacks to more than {BoundedFile.Describe(MaxBodyBytes)}");
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException) { throw Bad(path, "its packed body is broken"); }
        catch (IOException) { throw Bad(path, "its packed body is broken"); }
    }

    private static ReplayFormatException Bad(string path, string what) => new($"{path}: damaged replay ({what}).");

    private static string Text(BinaryReader r, int max, string path)
    {
        // The length prefix first: a hostile one must not make us read megabytes for a name.
        int len = Read7Bit(r, path);
        if (len < 0 || len > max * 4) throw Bad(path, "a name far too long");
        byte[] b = Exactly(r, len, path);
        try { return new UTF8Encoding(false, true).GetString(b); }
        catch (DecoderFallbackException) { throw Bad(path, "a name that is not text"); }
    }

    private const long TrackTime = 1000, TrackUnit = 256;

    private static long ZigZag(long v) => (v << 1) ^ (v >> 63);

    private static long UnZigZag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);

    private static long Read7Bit64(BinaryReader r, string path)
    {
        try { return r.Read7BitEncodedInt64(); }
        catch (FormatException) { throw Bad(path, "a broken number"); }
    }

    private static int Read7Bit(BinaryReader r, string path)
    {
        try { return r.Read7BitEncodedInt(); }
        catch (FormatException) { throw Bad(path, "a broken length"); }
    }

    private static int Count(BinaryReader r, int max, string path, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw Bad(path, $"{n} {what}");
        return n;
    }

    private static byte[] Exactly(BinaryReader r, int n, string path)
    {
        byte[] b = r.ReadBytes(n);
        if (b.Length != n) throw Bad(path, "it ends early");
        return b;
    }
}
