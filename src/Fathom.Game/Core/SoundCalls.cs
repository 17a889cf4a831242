using System.Reflection;
using Fathom.Game.Audio;

namespace Fathom.Game.Core;

/// <summary>
/// Starts the sound manager's music sequences by name. A sequence the sound manager does not have (or no sound
/// manager at all) is a missing reference, so the step does nothing instead of throwing mid-run.
/// </summary>
internal static class SoundCalls
{
    // Every sequence the sound manager has, found once: a name's first lookup by reflection would allocate in the
    // frame that starts it (a game over, the way back to the menu). Other names are still looked up and kept.
    private static readonly Dictionary<string, bool> Known = Sequences();

    /// <summary>Finds the sequences now (the sound manager's start, at the scene's load) rather than at the first call.</summary>
    internal static void Prepare()
    {
        lock (Known) { }
    }

    private static Dictionary<string, bool> Sequences()
    {
        var known = new Dictionary<string, bool>(64, StringComparer.Ordinal);
        foreach (MethodInfo m in typeof(SoundManager).GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.GetParameters().Length == 0) known[m.Name] = m.ReturnType == typeof(IEnumerator<float>);
        return known;
    }

    public static void Start(string sequence)
    {
        SoundManager? sm = SoundManager.instance;
        if (sm is null || !sm.IsLive || !sm.IsActiveAndEnabled || !Has(sequence)) return;
        sm.StartSequence(sequence);
    }

    public static void StopAll()
    {
        SoundManager? sm = SoundManager.instance;
        if (sm is null || !sm.IsLive) return;
        sm.StopAllSequences();
    }

    private static bool Has(string sequence)
    {
        lock (Known)
        {
            if (Known.TryGetValue(sequence, out bool has)) return has;
            MethodInfo? m = typeof(SoundManager).GetMethod(sequence, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            has = m is not null && m.ReturnType == typeof(IEnumerator<float>);
            Known[sequence] = has;
            return has;
        }
    }
}
