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
            // One plain line: the first fault is what to mend, and the others usually follow from it.
            Console.Error.WriteLine(CommandLine.Explain(pr.Errors[0]));
            return 2;
        }
        return pr.Invoke();
    }
}
