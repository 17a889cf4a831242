using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.SaveLoop;

/// <summary>
/// Loads the progress record from the folder given, then saves it over and over with every counter set to the
/// same rising number, printing each number once its save has returned. The parent kills it at a random moment.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new PlatformServices { Data = new DataFolder(args[0]), Log = log });
        GameManager gm = host.Host.CreateObject("GameManager").AddComponent<GameManager>();
        if (log.Lines.Count > 0)
        {
            Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
            return 2;
        }
        Console.Out.WriteLine("loaded " + gm.TimesMapStarted);
        Console.Out.Flush();
        for (int i = gm.TimesMapStarted + 1; ; i++)
        {
            gm.TimesMapStarted = i;
            gm.BestDistance = i;
            gm.PrevLevel6_5 = i;
            gm.MoneyInSafehouse = i;
            gm.Save();
            Fathom.Game.FathomGame.FlushSaves(host.Host);   // acknowledged only once it is on disk
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
