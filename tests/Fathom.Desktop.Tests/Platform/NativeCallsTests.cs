using Fathom.Desktop.Platform;
using Raylib_cs;

namespace Fathom.Desktop.Tests.Platform;

public class NativeCallsTests
{
    [Fact]
    public void Once_prepared_a_native_calls_first_call_allocates_nothing()
    {
        NativeCalls calls = NativeCalls.Start();
        Assert.True(calls.Wait(TimeSpan.FromMinutes(2)), "the native calls were not prepared in 2 minutes");
        Assert.True(calls.Prepared > 500, $"only {calls.Prepared} native calls prepared");

        // Calls that need no window, made by nothing else in the tests: their first call here would build a stub.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = Raylib.IsCursorHidden();
        _ = Raylib.IsWindowResized();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
