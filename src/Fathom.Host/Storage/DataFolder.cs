namespace Fathom.Host.Storage;

/// <summary>
/// The per-user folder where the game keeps its files: <c>--data-dir</c>, else <c>FATHOM_DATA_DIR</c>, else on Linux
/// <c>$XDG_DATA_HOME/Fathom</c> or <c>~/.local/share/Fathom</c>, elsewhere the local application data folder.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "FATHOM_DATA_DIR";

    public DataFolder(string path)
    {
        // The save paths append "/name" as text, so the folder carries no trailing separator.
        string full = System.IO.Path.GetFullPath(path);
        Path = full.Length > 1 ? full.TrimEnd(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar) : full;
    }

    public string Path { get; }

    /// <summary>Where this folder came from: "option", "environment" or "default".</summary>
    public string Source { get; private init; } = "option";

    /// <summary>The folder path with "/" and the name appended as text.</summary>
    public string File(string name) => Path + "/" + name;

    public void Ensure() => Directory.CreateDirectory(Path);

    public static DataFolder Resolve(string? option, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return new DataFolder(option) { Source = "option" };
        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return new DataFolder(fromEnv) { Source = "environment" };
        return new DataFolder(DefaultPath(env)) { Source = "default" };
    }

    public static string DefaultPath(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux())
        {
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "Fathom");
            string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "Fathom");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Fathom");
    }

    /// <summary>A fresh folder under the system's temporary folder (tests and throwaway hosts).</summary>
    public static DataFolder Temporary()
    {
        string p = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fathom-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(p);
        return new DataFolder(p) { Source = "option" };
    }

    public override string ToString() => Path;
}
