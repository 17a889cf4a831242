using System.Diagnostics;

namespace Fathom.Host.Tests.Safety;

/// <summary>Pipes and links to devices in a test folder: what a hostile or unlucky machine puts in place of a file.</summary>
internal static class SpecialFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; opening it for reading would block until a writer comes.</summary>
    public static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/> on a worker and fails the test (instead of hanging it) after a few seconds.</summary>
    public static T WithinSeconds<T>(Func<T> action, int seconds = 10)
    {
        Task<T> t = Task.Run(action);
        Assert.True(t.Wait(TimeSpan.FromSeconds(seconds)), "the call hung");
        return t.Result;
    }

    public static void WithinSeconds(Action action, int seconds = 10) => WithinSeconds(() => { action(); return 0; }, seconds);
}
