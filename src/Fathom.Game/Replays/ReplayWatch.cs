using Fathom.Game.Progress;
using Fathom.Host.Runtime;

namespace Fathom.Game.Replays;

/// <summary>
/// A "Watch" button's request to see a kept dive: the window takes it after the frame and shows the replay, the game
/// waiting meanwhile. Headless, nothing takes it.
/// </summary>
public sealed class ReplayWatch
{
    private string? _pending;

    public static ReplayWatch Of(GameHost host)
    {
        ReplayWatch? w = host.GetService<ReplayWatch>();
        if (w is null)
        {
            w = new ReplayWatch();
            host.SetService(w);
        }
        return w;
    }

    public void Request(string path) => _pending = path;

    /// <summary>The replay asked for since the last call, if any.</summary>
    public string? Take()
    {
        string? p = _pending;
        _pending = null;
        return p;
    }

    /// <summary>The replay kept for a dive of the records table, when there is one.</summary>
    public static string? KeptFor(GameHost host, long recordId)
    {
        string path = Of(host).PathOf(host, recordId);
        // A replay the recorder's writer still holds is kept too: it is on disk before anyone can watch it.
        return File.Exists(path) || host.GetService<DiveRecorder>()?.IsOnItsWay(path) == true ? path : null;
    }

    // Each dive's replay path is made once: the Watch buttons look for their file every frame for a while after
    // the result panel opens, and the recorder makes the next dive's path as that dive begins, after its frame.
    private readonly Dictionary<long, string> _paths = new(MostPaths + 1);

    private const int MostPaths = 64;

    // The table's key comparer is made at its first look-up in a filled table (the first result panel): made here.
    private ReplayWatch() => _ = EqualityComparer<long>.Default;

    internal string PathOf(GameHost host, long recordId)
    {
        if (_paths.TryGetValue(recordId, out string? path)) return path;
        if (_paths.Count >= MostPaths) _paths.Clear();
        path = DiveRecorder.PathFor(host.Services.Data, recordId);
        _paths[recordId] = path;
        return path;
    }

    /// <summary>Makes the path of a dive's replay ahead of the frames that look for it.</summary>
    public void Prepare(GameHost host, long recordId) => PathOf(host, recordId);

    /// <summary>Takes a dive's replay path made elsewhere (off the frame), the one <see cref="DiveRecorder.PathFor"/> makes.</summary>
    public void Prepare(long recordId, string path)
    {
        if (_paths.ContainsKey(recordId)) return;
        if (_paths.Count >= MostPaths) _paths.Clear();
        _paths[recordId] = path;
    }

    /// <summary>The records table's dive that just ended (the result panel's), or -1.</summary>
    public static long LastRecordId(GameHost host)
    {
        Journal j = Journal.Of(host);
        return j.LastResult is { Place: > 0 } ? j.Data.NextId - 1 : -1;
    }
}
