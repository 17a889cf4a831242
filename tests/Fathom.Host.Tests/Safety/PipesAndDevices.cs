using System.Diagnostics;

namespace Fathom.Host.Tests.Safety;

/// <summary>Pipes and links to devices in a test folder: what a hostile or unlucky machine puts in place of a file.</summary>
internal static class PipesAndDevices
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

/// <summary>
/// A tiny file system of its own (tmpfs), to fill up for real. Needs the right to mount, which a root test run in a
/// container usually has; <see cref="TryMount"/> gives null where it is missing.
/// </summary>
internal sealed class TinyDisk : IDisposable
{
    private TinyDisk(string path) => Path = path;

    public string Path { get; }

    public static TinyDisk? TryMount(int kilobytes)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fathom-tiny-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) == 0) return new TinyDisk(dir);
        Directory.Delete(dir);
        return null;
    }

    /// <summary>Fills the disk to the last byte with one file, which can be deleted to make room again.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        try
        {
            using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return filler;
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        Run("umount", Path);
        try { Directory.Delete(Path); } catch (IOException) { }
    }
}
