using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Replay;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Replays;

/// <summary>
/// Records the session from boot (the host's <see cref="FrameRecorder"/>, the data files as they were before the
/// game read them) and, after every frame, watches the dives: where each starts and ends, and the diver's path.
/// At a dive's end it keeps the session up to there as the dive's replay in "replays/": one per dive of the records
/// table (the others removed), the best try of each day's daily dive, the dive cut short by quitting, and any dive
/// during which the game hit an exception (the log names that file). Playing back re-simulates from boot, so a
/// replay needs nothing but itself.
/// </summary>
public sealed class DiveRecorder
{
    public const string Folder = "replays";

    /// <summary>Seconds of dive between two samples of the diver's path.</summary>
    public const float TrackStep = 0.05f;

    /// <summary>The files the game reads at boot (and their backups): the whole lasting state a session starts from.</summary>
    public static readonly string[] BootFiles =
    [
        PlayerFile.FileName, Economy.UpgradesFile.FileName, Journal.FileName, GameSettings.FileName, Services.StoredReminders.FileName,
    ];

    private readonly GameHost _host;
    private readonly FrameRecorder _frames;

    /// <summary>
    /// The session's recording starts with room for hours of play (a bot dive keeps about a byte a frame, a hand on
    /// the pointer a few): outgrowing it doubled a buffer of 128 KB and more inside a frame, 18 minutes into a
    /// session, and collections followed.
    /// </summary>
    public const int RecordingRoom = 2 * 1024 * 1024;
    private readonly SessionStart _start;
    private readonly List<KeyValuePair<string, byte[]>> _files;
    // Room for a long session's dives, so a dive's end does not grow the list (the writer copies it under the gate).
    private readonly List<DiveMark> _dives = new(256);
    private GhostTrack _track = new();
    private bool _wasDiving, _wasRunning, _inDive;
    private long _diveStart;
    private float _diveTime;
    private int _errorsAtStart;
    private int _divesEndedAtStart;

    private readonly bool _keepFiles;

    private DiveRecorder(GameHost host, SessionStart start, bool keepFiles)
    {
        _host = host;
        _start = start;
        _keepFiles = keepFiles;
        _frames = new FrameRecorder(keepFiles ? RecordingRoom : 64 * 1024);
        _files = ReadBootFiles(host.Services.Data);
        host.Recorder = _frames;
        _writer = new Writer(this);
        for (int i = 0; i < 4; i++) _spareJobs.Push(new Job());
        _spareTracks.Push(new GhostTrack());
        // A dive mark's equality (the writer finds the ended dive's mark) makes the default comparers of the mark
        // and of its fields at their first use, process-wide: whichever thread comes first, the writer or the frame
        // at the first game over. Made here, before any frame.
        _ = EqualityComparer<DiveMark>.Default;
        _ = EqualityComparer<DiveEnding>.Default;
        _ = EqualityComparer<bool>.Default;
        _ = EqualityComparer<long>.Default;
        _ = EqualityComparer<int>.Default;
    }

    /// <summary>Starts recording a host that has not run a frame yet (before the game is installed: it reads its files then).</summary>
    /// <param name="keepFiles">False when playing back: the dives are watched, nothing is written.</param>
    public static DiveRecorder Attach(GameHost host, SessionStart start, bool keepFiles = true)
    {
        var r = new DiveRecorder(host, start, keepFiles);
        host.SetService(r);
        return r;
    }

    public FrameRecorder Frames => _frames;

    /// <summary>The path of the dive going on now, or of the last one.</summary>
    public GhostTrack Track => _track;

    public IReadOnlyList<DiveMark> Dives => _dives;

    public string ReplayFolder => Path.Combine(_host.Services.Data.Path, Folder);

    /// <summary>The replay kept for a dive of the records table.</summary>
    public static string PathFor(DataFolder data, long recordId) => Path.Combine(data.Path, Folder, $"dive-{recordId}{ReplayFile.Extension}");

    /// <summary>The replay of a date's best daily try (the ghost of that water).</summary>
    public static string DailyPath(DataFolder data, DateOnly date) =>
        Path.Combine(data.Path, Folder, $"daily-{date:yyyy-MM-dd}{ReplayFile.Extension}");

    /// <summary>The last dive cut short by quitting.</summary>
    public static string QuitPath(DataFolder data) => Path.Combine(data.Path, Folder, "quit" + ReplayFile.Extension);

    private static List<KeyValuePair<string, byte[]>> ReadBootFiles(DataFolder data)
    {
        var list = new List<KeyValuePair<string, byte[]>>();
        foreach (string name in BootFiles)
            foreach (string n in new[] { name, name + SaveFile.BackupSuffix })
            {
                string path = data.File(n);
                if (BoundedFile.KindOf(path) != FileKind.Regular) continue;
                try { list.Add(new(n, BoundedFile.ReadAllBytes(path, ReplayFile.MaxDataFile))); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    // The game will not read it either; the replay starts as the game does.
                }
            }
        return list;
    }

    /// <summary>After each frame: the dive's start, its path, its end.</summary>
    public void AfterFrame()
    {
        Player? p = Player.instance;
        if (p is null) return;
        long frame = _frames.FrameCount - 1;
        // The first dive's replay path is made with the scene's first frame; later ones by the writer.
        if (!_pathMade) PrepareFirstPath();
        if (p.DiveBool && !_wasDiving) BeginDive(frame);
        _wasDiving = p.DiveBool;
        if (_inDive)
        {
            _diveTime += _host.Time.DeltaTime;
            var pos = p.Transform.Position;
            // Twenty samples a second are plenty for a ghost that glides between them.
            if (_track.Count == 0 || _diveTime - _track.Duration >= TrackStep)
            {
                if (_track.Count + TrackRoomAhead >= _track.Capacity) MakeTrackRoom();
                _track.Add(_diveTime, pos.X, pos.Y);
            }
            if (_wasRunning && !p.GameRunning) EndDive(frame, p);
        }
        _wasRunning = p.GameRunning;
    }

    // ---- Kept off the frame: the path's room, the next dive's replay path ----

    /// <summary>Samples of room left when the writer is asked for a larger track (a dozen seconds of dive).</summary>
    private const int TrackRoomAhead = 256;

    private bool _roomAsked, _pathMade;
    private float[]? _roomT, _roomX, _roomY;
    private long _nextPathId = -1;
    private string? _nextPath;

    /// <summary>Takes the larger arrays the writer made, or asks for them (once) as the track fills.</summary>
    private void MakeTrackRoom()
    {
        float[]? t, x, y;
        lock (_gate)
        {
            (t, x, y) = (_roomT, _roomX, _roomY);
            _roomT = _roomX = _roomY = null;
        }
        if (t is not null && t.Length > _track.Capacity)
        {
            _track.MoveTo(t, x!, y!);
            _roomAsked = false;
            return;
        }
        if (_roomAsked || _track.Capacity >= GhostTrack.MaxSamples) return;
        _roomAsked = true;
        Job job = TakeJob(JobKind.TrackRoom);
        job.Depth = Math.Min(GhostTrack.MaxSamples, _track.Capacity * 2);
        Queue(job);
    }

    /// <summary>
    /// The first dive's replay path, made by the writer: this thread's first hand-over to the thread pool sets up what
    /// the pool keeps for it, which the frame of the scene's load pays rather than a frame of play.
    /// </summary>
    private void PrepareFirstPath()
    {
        _pathMade = true;
        Job job = TakeJob(JobKind.NextPath);
        job.NextId = Journal.Of(_host).Data.NextId;
        Queue(job);
    }

    private void BeginDive(long frame)
    {
        _inDive = true;
        _diveStart = Math.Max(0, frame);
        _diveTime = 0f;
        _track.Clear();
        _errorsAtStart = _host.Errors.ThrownCount;
        Journal journal = Journal.Of(_host);
        _divesEndedAtStart = journal.DivesEnded;
        // The id the dive will have in the records table: the result panel's Watch button looks for its file. The
        // writer made its path after the last dive ended.
        long next = journal.Data.NextId;
        string? made;
        lock (_gate) made = _nextPathId == next ? _nextPath : null;
        if (made is not null) ReplayWatch.Of(_host).Prepare(next, made);
        else ReplayWatch.Of(_host).Prepare(_host, next);
    }

    private void EndDive(long frame, Player p)
    {
        _inDive = false;
        Journal journal = Journal.Of(_host);
        DiveResult? result = journal.LastResult;
        bool over = result is not null && journal.DivesEnded != _divesEndedAtStart;
        bool error = _host.Errors.ThrownCount > _errorsAtStart;
        long id = over ? journal.Data.NextId - 1 : -1;
        var mark = new DiveMark(_diveStart, frame + 1, id, p.DistanceCount, Math.Max(0, p.MoneyCollected), p.Daily,
            error ? DiveEnding.Error : over ? DiveEnding.GameOver : DiveEnding.Quit);
        lock (_gate) _dives.Add(mark);
        if (!_keepFiles) return;
        // An exception's replay is written at once, as the log names it.
        if (error) Keep(mark, ErrorPath(), "an exception was thrown during it");
        // The rest is built and written by the writer, off the frame: the frame only notes what to keep. The frames
        // recorded so far never change, and the track is handed over whole (the next dive records into another).
        Job job = TakeJob(JobKind.DiveEnded);
        job.Mark = mark;
        job.DiveCount = _dives.Count;
        job.Path = over && result is { Place: > 0 } ? ReplayWatch.Of(_host).PathOf(_host, id) : null;
        job.Daily = over && p.Daily;
        job.Quit = !over && !error;
        job.Depth = mark.Depth;
        job.Date = journal.Dive.DailyDate;
        job.Today = journal.Today;
        job.NextId = journal.Data.NextId;
        if (_frames.Full && (job.Path is not null || job.Daily || job.Quit))
        {
            _host.Log.Warn("The session is too long to keep more of it; the dive's replay was not written.");
            job.Path = null;
            job.Daily = job.Quit = false;
        }
        if (job.Path is not null || job.Daily || job.Quit)
        {
            job.Frames = _frames.Kept;
            job.FrameCount = _frames.FrameCount;
            job.Track = _track;
            _track = TakeTrack();
            _roomAsked = false;
        }
        job.IdCount = Math.Min(job.Ids.Length, journal.Data.Records.Count);
        for (int i = 0; i < job.IdCount; i++) job.Ids[i] = journal.Data.Records[i].Id;
        Queue(job);
    }

    // ---- The writer ----
    // Compressing the session and flushing its file cost the frame at a dive's end several milliseconds and a
    // great deal of garbage, and even copying what was recorded cost it tens of kilobytes, so the frame only notes
    // what to keep in a kept job and hands it to a worker of the thread pool, which copies and builds the replay;
    // jobs run in order. Flush waits for them: loads, quitting and the tests that read the files flush first
    // (FathomGame.FlushSaves), and a Watch button counts a replay on its way as kept.

    private enum JobKind { DiveEnded, ReadGhost, TrackRoom, NextPath }

    /// <summary>A job for the writer; kept and used again, so handing one over allocates nothing in the frame.</summary>
    private sealed class Job
    {
        public JobKind Kind;

        /// <summary>DiveEnded: the records table's replay path, if the dive placed; then what else it keeps.</summary>
        public string? Path;
        public bool Daily, Quit;
        public DiveMark Mark;
        public int DiveCount;
        public ReadOnlyMemory<byte> Frames;
        public long FrameCount;
        public GhostTrack? Track;
        public long NextId;

        /// <summary>The records table's ids (the replays to keep).</summary>
        public readonly long[] Ids = new long[JournalData.TableSize + 1];
        public int IdCount;

        /// <summary>The dive's depth (DiveEnded), or the samples a larger track holds (TrackRoom).</summary>
        public int Depth;

        /// <summary>The daily dive's date; Today the date the replays are tidied by.</summary>
        public DateOnly Date, Today;

        /// <summary>While the writer keeps the daily try: its path (made by the writer).</summary>
        public string? DailyPath;

        public void Clear()
        {
            Path = DailyPath = null;
            Track = null;
            Frames = default;
            Daily = Quit = false;
            IdCount = 0;
        }
    }

    private readonly object _gate = new();
    private readonly Queue<Job> _jobs = new(16);
    private readonly Stack<Job> _spareJobs = new(16);
    private readonly Stack<GhostTrack> _spareTracks = new(4);
    private bool _writing;
    private readonly Writer _writer;

    private Job TakeJob(JobKind kind)
    {
        Job? job;
        lock (_gate) _spareJobs.TryPop(out job);
        job ??= new Job();
        job.Kind = kind;
        return job;
    }

    private GhostTrack TakeTrack()
    {
        lock (_gate) return _spareTracks.TryPop(out GhostTrack? t) ? t : new GhostTrack();
    }

    private void Queue(Job job)
    {
        lock (_gate)
        {
            _jobs.Enqueue(job);
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_writer, preferLocal: false);
    }

    /// <summary>Waits until every replay handed to the writer is on disk (or failed, which the log says).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_writing) Monitor.Wait(_gate);
        }
    }

    /// <summary>True while a replay for this path waits for the writer or is being written.</summary>
    public bool IsOnItsWay(string path)
    {
        lock (_gate)
        {
            if (_current is { } c && Writes(c, path)) return true;
            foreach (Job j in _jobs)
                if (Writes(j, path)) return true;
            return false;
        }
    }

    private static bool Writes(Job j, string path) =>
        j.Kind == JobKind.DiveEnded && (string.Equals(j.Path, path, StringComparison.Ordinal) || string.Equals(j.DailyPath, path, StringComparison.Ordinal));

    private Job? _current;

    // ---- The daily ghost, read ahead ----
    // Reading and decoding the day's best try at a daily dive's start cost that frame a file read and its garbage,
    // so the writer keeps the try it last read or wrote for a date: the scene's load asks for today's, and keeping
    // a daily try leaves the one the file now holds.

    private DateOnly _ghostDate;
    private bool _ghostShelved;
    private ReplayFile? _ghost;

    /// <summary>Has the writer read the daily try kept for this date, after what it still holds (off the frame).</summary>
    public void ReadGhostAhead(DateOnly date)
    {
        Job job = TakeJob(JobKind.ReadGhost);
        job.Date = date;
        Queue(job);
    }

    /// <summary>
    /// The daily try kept for this date, once the writer is done, if it has read or written that date's file;
    /// false when it has not (the caller reads the file itself). <paramref name="ghost"/> is null when there is none.
    /// </summary>
    public bool TryGhost(DateOnly date, out ReplayFile? ghost)
    {
        Flush();
        lock (_gate)
        {
            bool known = _ghostShelved && _ghostDate == date;
            ghost = known ? _ghost : null;
            return known;
        }
    }

    private void ShelveGhost(DateOnly date, ReplayFile? ghost)
    {
        lock (_gate)
        {
            _ghostDate = date;
            _ghost = ghost;
            _ghostShelved = true;
        }
    }

    private sealed class Writer(DiveRecorder owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (true)
            {
                Job job;
                lock (owner._gate)
                {
                    if (!owner._jobs.TryDequeue(out Job? next))
                    {
                        owner._current = null;
                        owner._writing = false;
                        Monitor.PulseAll(owner._gate);
                        return;
                    }
                    job = owner._current = next;
                }
                try { owner.Run(job); }
                catch (Exception e)
                {
                    // Nothing of the writer may reach the game; a replay not kept is only a replay not kept.
                    owner._host.Log.Warn($"Could not keep the dive's replay in {job.Path ?? job.DailyPath}: {e.Message}");
                }
                finally
                {
                    lock (owner._gate)
                    {
                        if (job.Track is { } lent) owner._spareTracks.Push(lent);
                        job.Clear();
                        owner._spareJobs.Push(job);
                    }
                }
            }
        }
    }

    private void Run(Job job)
    {
        DataFolder data = _host.Services.Data;
        switch (job.Kind)
        {
            case JobKind.ReadGhost:
                ShelveGhost(job.Date, GhostBook.Load(DailyPath(data, job.Date)));
                break;
            case JobKind.NextPath:
                NextPath(data, job.NextId);
                break;
            case JobKind.TrackRoom:
            {
                float[] t = new float[job.Depth], x = new float[job.Depth], y = new float[job.Depth];
                lock (_gate) (_roomT, _roomX, _roomY) = (t, x, y);
                break;
            }
            default:
                DiveEnded(job, data);
                break;
        }
    }

    /// <summary>What a dive's end keeps, in order: its place in the records table, the daily try, a dive cut short; then the tidying.</summary>
    private void DiveEnded(Job job, DataFolder data)
    {
        NextPath(data, job.NextId);
        ReplayFile? replay = job.Track is null ? null : BuildFrom(job);
        if (replay is not null)
        {
            if (job.Path is { } path) Write(path, replay, null);
            if (job.Daily)
            {
                string daily = DailyPath(data, job.Date);
                lock (_gate) job.DailyPath = daily;
                ReplayFile? kept = GhostBook.Load(daily);
                if (kept is { WatchedDive: { } best } && best.Depth >= job.Depth) ShelveGhost(job.Date, kept);
                // What the file holds now: the new try, or the old one if it could not be written.
                else ShelveGhost(job.Date, Write(daily, replay, null) is null ? kept : replay);
            }
            if (job.Quit) Write(QuitPath(data), replay, null);
        }
        Prune(ReplayFolder, job.Ids.AsSpan(0, job.IdCount), job.Today);
    }

    /// <summary>The next dive's replay path, made here so that its start does not make it.</summary>
    private void NextPath(DataFolder data, long id)
    {
        string next = PathFor(data, id);
        lock (_gate)
        {
            _nextPathId = id;
            _nextPath = next;
        }
    }

    /// <summary>The replay of a dive that ended, from what its job holds (on the writer).</summary>
    private ReplayFile BuildFrom(Job job)
    {
        List<DiveMark> dives;
        lock (_gate) dives = _dives.GetRange(0, job.DiveCount);
        return Replay(dives, job.Mark, quit: false, job.FrameCount, job.Frames.ToArray(), job.Track!.Copy());
    }

    /// <summary>The game is quitting (after <c>FathomGame.Quit</c>): a dive cut short is kept too.</summary>
    public void Quitting()
    {
        Flush();
        Player? p = Player.instance;
        if (!_inDive || p is null) return;
        _inDive = false;
        bool error = _host.Errors.ThrownCount > _errorsAtStart;
        var mark = new DiveMark(_diveStart, _frames.FrameCount, -1, p.DistanceCount, Math.Max(0, p.MoneyCollected), p.Daily,
            error ? DiveEnding.Error : DiveEnding.Quit);
        lock (_gate) _dives.Add(mark);
        Keep(mark, error ? ErrorPath() : QuitPath(_host.Services.Data), error ? "an exception was thrown during it" : null, quit: true);
    }

    /// <summary>The game stops on an exception that escaped a frame: the session so far is kept and named in the log.</summary>
    public string? Crashed()
    {
        Player? p = Player.instance;
        var mark = new DiveMark(_inDive ? _diveStart : _frames.FrameCount, _frames.FrameCount, -1, p?.DistanceCount ?? 0,
            Math.Max(0, p?.MoneyCollected ?? 0), p?.Daily ?? false, DiveEnding.Error);
        _inDive = false;
        lock (_gate) _dives.Add(mark);
        return Keep(mark, ErrorPath(), "the game stopped on an exception");
    }

    private string ErrorPath() =>
        Path.Combine(ReplayFolder, $"error-{_host.Services.Clock.LocalNow:yyyyMMdd-HHmmss}-{_frames.FrameCount}{ReplayFile.Extension}");

    /// <summary>The session up to the end of <paramref name="dive"/>, with its path.</summary>
    public ReplayFile Build(DiveMark dive, bool quit = false) =>
        Replay(Copy(_dives), dive, quit, _frames.FrameCount, _frames.Snapshot(), _track.Copy());

    /// <summary>The session's start facts with the dives, frames and path given.</summary>
    private ReplayFile Replay(List<DiveMark> dives, DiveMark watched, bool quit, long frames, byte[] frameBytes, GhostTrack track) => new()
    {
        Seed = _host.Random.Seed,
        ClockStart = _start.ClockStart,
        Ads = _start.Ads,
        KeyboardPlay = _start.KeyboardPlay,
        Bot = _start.Bot,
        BotSeed = _start.BotSeed,
        Files = _files,
        Dives = dives,
        Watched = dives.IndexOf(watched),
        EndsWithQuit = quit,
        Frames = frames,
        FrameBytes = frameBytes,
        Track = track,
    };

    private List<DiveMark> Copy(List<DiveMark> dives)
    {
        lock (_gate) return new List<DiveMark>(dives);
    }

    /// <summary>Keeps a replay now, after what the writer still holds (an exception, quitting, a crash).</summary>
    private string? Keep(DiveMark dive, string path, string? why, bool quit = false)
    {
        if (!_keepFiles) return null;
        Flush();
        if (_frames.Full)
        {
            _host.Log.Warn($"The session is too long to keep more of it; the dive's replay was not written to {path}.");
            return null;
        }
        return Write(path, Build(dive, quit), why);
    }

    private string? Write(string path, ReplayFile replay, string? why)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, replay.Encode());
            if (why is not null) _host.Log.Warn($"The replay of that dive is kept in {path} ({why}).");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warn($"Could not keep the dive's replay in {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps one replay per dive of the records table and the daily ghosts of the last days; removes the rest.</summary>
    private void Prune(string folder, ReadOnlySpan<long> recordIds, DateOnly today)
    {
        if (!Directory.Exists(folder)) return;
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (long id in recordIds) keep.Add(Path.GetFileName(PathFor(_host.Services.Data, id)));
        for (int d = -1; d <= 1; d++) keep.Add(Path.GetFileName(DailyPath(_host.Services.Data, today.AddDays(d))));
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            {
                string name = Path.GetFileName(f);
                bool ours = name.StartsWith("dive-", StringComparison.Ordinal) || name.StartsWith("daily-", StringComparison.Ordinal);
                if (ours && !keep.Contains(name)) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warn($"Could not tidy the replays in {folder}: {e.Message}");
        }
    }
}
