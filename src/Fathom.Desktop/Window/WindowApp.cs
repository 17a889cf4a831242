namespace Fathom.Desktop.Window;

/// <summary>The native window. Until it lands, playing runs the headless demo and says so.</summary>
public static class WindowApp
{
    public static int Run(GameOptions options)
    {
        Console.WriteLine("The window is not built yet; running the headless demo instead.");
        return Headless.HeadlessRunner.Run(options with { Headless = true });
    }
}
