using Fathom.Host.Replay;

namespace Fathom.Game.Replays;

/// <summary>Reads the kept daily tries for their ghosts.</summary>
public static class GhostBook
{
    /// <summary>The depth of the try kept in this file, or null when there is none that this game can read.</summary>
    public static int? BestDepth(string path) => Load(path) is { WatchedDive: { } d } ? d.Depth : null;

    /// <summary>The replay kept in this file, or null when there is none that this game can read (a bad one is left alone).</summary>
    public static ReplayFile? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try { return ReplayFile.Read(path); }
        catch (ReplayFormatException) { return null; }
    }
}
