using BenchmarkDotNet.Running;

namespace Fathom.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["synth-check", ..])
        {
            SynthCheck.Run();
            return;
        }
        if (args is ["run-check", ..])
        {
            Run.RunCheck.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
            return;
        }
        if (args is ["host-check", ..])
        {
            if (args.Length == 3) Host.HostAllocationCheck.Run(int.Parse(args[1]), int.Parse(args[2]));
            else Host.HostAllocationCheck.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
