namespace Fathom.Host.Storage;

/// <summary>
/// What the player must know about the game's files: a save that failed, a progress file that cannot be opened or
/// was restored, a data folder that cannot be written. Each problem is raised under a key and cleared when it
/// ends; the newest standing one is the <see cref="Notice"/> the game shows. Each raising writes one line to
/// <see cref="Errors"/> (standard error on the desktop), never one per retry. Thread-safe: saves are written off
/// the frame and raise or clear their problems from there, while the frame reads the notice.
/// </summary>
public sealed class StorageStatus
{
    private readonly List<(string Key, string Text, bool Lasting)> _standing = new();
    private readonly object _gate = new();
    private int _version;

    /// <summary>Where one line per raised problem goes; null writes none.</summary>
    public TextWriter? Errors { get; set; }

    /// <summary>The data folder exists but nothing can be written in it: saves are not tried at all.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The newest standing problem, in words for the player; null when all is well.</summary>
    public string? Notice
    {
        get { lock (_gate) return _standing.Count == 0 ? null : _standing[^1].Text; }
    }

    /// <summary>Whether <see cref="Notice"/> stays until its problem ends (false: a one-off report).</summary>
    public bool NoticeLasts
    {
        get { lock (_gate) return _standing.Count > 0 && _standing[^1].Lasting; }
    }

    /// <summary>Goes up whenever <see cref="Notice"/> may have changed, so a display rebuilds only then.</summary>
    public int Version => Volatile.Read(ref _version);

    public bool IsRaised(string key)
    {
        lock (_gate) return IndexOf(key) >= 0;
    }

    /// <summary>
    /// Raises a problem (or replaces the text of the one under <paramref name="key"/>). <paramref name="line"/>
    /// goes to <see cref="Errors"/> only when the problem is new.
    /// </summary>
    public void Raise(string key, string playerText, string line, bool lasting = true)
    {
        int i;
        lock (_gate)
        {
            i = IndexOf(key);
            if (i >= 0) _standing.RemoveAt(i);
            _standing.Add((key, playerText, lasting));
            _version++;
        }
        if (i < 0) WriteLine(line);
    }

    public void Clear(string key)
    {
        lock (_gate)
        {
            int i = IndexOf(key);
            if (i < 0) return;
            _standing.RemoveAt(i);
            _version++;
        }
    }

    /// <summary>Marks the folder unwritable (said once, at start) so that saves stop pretending.</summary>
    public void MarkReadOnly(string folder, string reason)
    {
        ReadOnly = true;
        Raise("folder", "The game's data folder cannot be written: progress will not be saved.",
            $"Fathom: the data folder {folder} cannot be written ({reason}); the game plays on but saves nothing.");
    }

    // A plain loop: saves clear their key on every success, some inside a physics step, so nothing may allocate.
    private int IndexOf(string key)
    {
        for (int i = 0; i < _standing.Count; i++)
            if (_standing[i].Key == key) return i;
        return -1;
    }

    private void WriteLine(string line)
    {
        if (Errors is null) return;
        try
        {
            Errors.WriteLine(line);
            Errors.Flush();
        }
        catch (IOException)
        {
            // A closed standard error must not stop the game either.
        }
    }
}
