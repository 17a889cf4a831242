using System.CommandLine;

namespace Fathom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        RootCommand root = CommandLine.Build();
        ParseResult pr = root.Parse(args);
        if (pr.Errors.Count > 0)
        {
            foreach (var e in pr.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Usage: Fathom.Desktop [options] | progress show | gallery | sounds export DIR   (--help for all options)");
            return 2;
        }
        return pr.Invoke();
    }
}
