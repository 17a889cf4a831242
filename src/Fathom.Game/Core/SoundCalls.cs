using System.Reflection;
using Fathom.Game.Audio;

namespace Fathom.Game.Core;

/// <summary>
/// Starts the sound manager's music sequences by name. A sequence the sound manager does not have (or no sound
/// manager at all) is a missing reference, so the step does nothing instead of throwing mid-run.
/// </summary>
internal static class SoundCalls
{
    private static readonly Dictionary<string, bool> Known = new(StringComparer.Ordinal);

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
