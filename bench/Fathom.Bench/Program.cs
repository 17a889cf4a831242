/*
 * Dispatches the bench executable: the first argument picks a check, and anything else goes to
 * BenchmarkDotNet. The tests run top to bottom and match the first argument exactly, case
 * included, so a check's name must come before its options. Numbers are mostly read with the
 * invariant culture, so 2.5 means the same on every machine, and malformed ones throw. Some checks
 * return their own exit code; for the rest 0 means only that nothing threw.
 */
using BenchmarkDotNet.Running;

namespace Fathom.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The list pattern needs at least one element, so an empty command line falls past every
        // test to the benchmarks.
        if (args is ["soak", ..])
            return Soak.SoakCheck.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60);
        if (args is ["audio-check", ..])
            return Audio.AudioCheck.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
        if (args is ["synth-check", ..])
        {
            SynthCheck.Run(args);
            return 0;
        }
        if (args is ["frame-breakdown", ..])
        {
            Run.FrameBreakdown.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
            return 0;
        }
        if (args is ["cost-probe", ..])
        {
            Run.CostProbe.Run();
            return 0;
        }
        if (args is ["replay-check", ..])
            return Run.ReplayCheck.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
        if (args is ["run-check", ..])
        {
            Run.RunCheck.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
            return 0;
        }
        if (args is ["deep-check", ..])
        {
            DeepBandCheck.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
            return 0;
        }
        if (args is ["host-check", ..])
        {
            // Sizes count only as a pair: "host-check 800 300" passes both, while "host-check 800"
            // ignores the 800 and runs the defaults, 500 behaviours and 200 bodies.
            if (args.Length == 3) Host.HostAllocationCheck.Run(int.Parse(args[1]), int.Parse(args[2]));
            else Host.HostAllocationCheck.Run();
            return 0;
        }
        // The slice drops the check's name; with no options it is an empty array, not an error.
        if (args is ["startup-check", ..]) return Window.StartupCheck.Run(args[1..]);
        if (args is ["window-dive", ..])
        {
            // The first argument without a leading "--" is the length, so flags may stand on
            // either side of it: "window-dive --full 60" and "window-dive 60 --full" both give 60.
            string? secs = args.Skip(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
            // Flags are matched whole, but the trace path is cut from its own argument:
            // "--trace=a.txt" yields "a.txt", and no such argument yields null. Warming is on
            // unless --no-warm is given.
            Window.WindowDive.Run(full: args.Contains("--full"), secs is null ? 300 : double.Parse(secs, System.Globalization.CultureInfo.InvariantCulture),
                where: args.Contains("--where"), ownPace: args.Contains("--own-pace"),
                tracePath: args.FirstOrDefault(a => a.StartsWith("--trace=", StringComparison.Ordinal))?["--trace=".Length..],
                jitNames: args.Contains("--jit-names"), warm: !args.Contains("--no-warm"),
                waitWarm: args.Contains("--wait-warm"));
            return 0;
        }
        if (args is ["window-fill", ..])
        {
            Window.WindowFill.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300);
            return 0;
        }
        if (args is ["window-layers", ..])
        {
            Window.WindowLayers.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300);
            return 0;
        }
        if (args is ["screen-fill", ..]) return Window.ScreenFill.Run(args[1..]);
        if (args is ["screen-open", ..]) return Window.ScreenOpen.Run(args[1..]);
        if (args is ["window-check", ..])
        {
            Window.WindowCheck.Run(full: args.Contains("--full"));
            return 0;
        }
        if (args is ["saves-latency", ..])
        {
            Saves.SavesLatency.Run(args.Length > 1 ? int.Parse(args[1]) : 5000);
            return 0;
        }
        if (args is ["saves-fuzz", ..])
        {
            Saves.SavesFuzz.Run(args.Length > 1 ? int.Parse(args[1]) : 100_000);
            return 0;
        }
        // The arguments pass on untouched, so BenchmarkDotNet's own options, such as --filter,
        // work here.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
