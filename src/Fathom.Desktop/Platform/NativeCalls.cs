using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fathom.Desktop.Platform;

/// <summary>
/// Builds the marshalling stubs of the graphics library's native calls off the frame thread. A native call's stub is
/// made at its first call, on the calling thread (40 bytes of garbage and a little time): the code warming leaves
/// native calls out, so the first hazard ring, countdown sweep or laser of a run built theirs in its frame. About 750
/// calls, some tens of milliseconds of one low-priority thread, from the first frame on.
/// </summary>
internal sealed class NativeCalls
{
    private readonly Thread? _thread;

    private NativeCalls(bool start)
    {
        if (!start) return;
        _thread = new Thread(() => Prepared = Prepare()) { IsBackground = true, Name = "native calls", Priority = ThreadPriority.Lowest };
        _thread.Start();
    }

    /// <summary>Starts preparing them now; a native build has its stubs made ahead and starts nothing.</summary>
    public static NativeCalls Start() => new(RuntimeFeature.IsDynamicCodeCompiled);

    /// <summary>Prepares nothing (benchmarks measuring the warming).</summary>
    public static NativeCalls Off() => new(false);

    /// <summary>Native calls prepared so far (set when done).</summary>
    public int Prepared { get; private set; }

    /// <summary>Waits for the preparing to end (tests and benchmarks).</summary>
    public bool Wait(TimeSpan timeout) => _thread is null || _thread.Join(timeout);

    /// <summary>Prepares every native call the graphics library declares; the calls it cannot bind are left to fail where they are made.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Runs only where code is compiled at run time, which is never a trimmed build.")]
    internal static int Prepare()
    {
        int n = 0;
        foreach (Type t in typeof(Raylib_cs.Raylib).Assembly.GetTypes())
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0 || m.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    n++;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException
                                              or TypeLoadException or ArgumentException or InvalidOperationException)
                {
                    // A call this build of the library lacks: never made by the game.
                }
            }
        return n;
    }
}
