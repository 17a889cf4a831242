/*
 * Runs the built game DLL through dotnet, directly or inside xvfb-run, and hands back its exit
 * code and both output streams. Run is the entry point: it passes the arguments to RunOnce, which
 * builds the command line, starts the child and waits for it. Under xvfb-run each attempt takes a
 * display number from FreeDisplay, which shares one counter between threads of this process and
 * skips numbers already in use on the machine.
 */
using System.Diagnostics;

namespace Fathom.Desktop.Tests.Window;

/// <summary>Starts the built game as a child process (optionally under xvfb-run) and waits for it, with a timeout.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Fathom.Desktop.dll");

    public static bool HasXvfb => File.Exists("/usr/bin/xvfb-run") || FindOnPath("xvfb-run") is not null;

    // xvfb-run's own choice of a free display races when several start at once (parallel tests, other test runs on
    // the machine): each run gets a display number of its own, and a server that lost a race anyway is retried.
    private static int _nextDisplay = 200 + Environment.ProcessId % 20000;

    private static int FreeDisplay()
    {
        while (true)
        {
            // The increment is atomic, so two threads calling at once probe different numbers.
            int n = Interlocked.Increment(ref _nextDisplay);
            // Past 60000 the counter goes back to 200, so the next call probes from 201.
            if (n > 60000) Interlocked.Exchange(ref _nextDisplay, 200);
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
    }

    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? env = null, int timeoutSeconds = 60)
    {
        string[] list = args.ToArray();
        for (int attempt = 1; ; attempt++)
        {
            Result r = RunOnce(list, underXvfb, env, timeoutSeconds);
            bool lostRace = underXvfb && (r.Stderr.Contains("Failed to open display", StringComparison.Ordinal)
                || r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal)
                || r.Stderr.Contains("Server is already active", StringComparison.Ordinal));
            // A lost display race gets at most three attempts, each with a new display number, and
            // the third result is returned whatever it says. A timeout is thrown out of RunOnce
            // and so is not retried.
            if (!lostRace || attempt == 3) return r;
        }
    }

    private static Result RunOnce(string[] args, bool underXvfb, IDictionary<string, string?>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo
        {
            FileName = underXvfb ? "xvfb-run" : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            // The order matters: xvfb-run takes its own options first and runs what follows, here
            // dotnet, the DLL and then the game's arguments.
            foreach (string a in new[] { "-n", FreeDisplay().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach ((string k, string? v) in env)
            {
                // The child inherits this process's environment, so a null value is the way to
                // take a variable away from it.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs; a full pipe nobody reads would block the game
        // until the timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
