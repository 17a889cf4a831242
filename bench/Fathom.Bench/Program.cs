using BenchmarkDotNet.Running;

namespace Fathom.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["host-check", ..])
        {
            if (args.Length == 3) Host.HostAllocationCheck.Run(int.Parse(args[1]), int.Parse(args[2]));
            else Host.HostAllocationCheck.Run();
            return;
        }
        if (args is ["window-check", ..])
        {
            Window.WindowCheck.Run(full: args.Contains("--full"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
