using System.Diagnostics;
using Fathom.Desktop.Tests.Window;

namespace Fathom.Desktop.Tests.Headless;

/// <summary>
/// A real "permission denied": root reads any file, so the game runs as the unprivileged user "nobody" (through
/// setpriv) on a folder it owns, with a progress file it may not read.
/// </summary>
public sealed class PermissionTests : IDisposable
{
    private const string Nobody = "65534";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-perm-" + Guid.NewGuid().ToString("N")[..10]);

    public PermissionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Err) AsNobody(params string[] args)
    {
        var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in (string[])["--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", .. args]) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.GetTempPath();
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game hung");
        return (p.ExitCode, err.Result);
    }

    private static void Run(string file, params string[] args)
    {
        using Process p = Process.Start(file, args)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_save_the_game_may_not_read_is_left_alone_not_saved_over_and_said_once()
    {
        // Only where it can be done for real: as root, with setpriv, and with the build readable by others.
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) return;
        if (AsNobody("test", "-r", DesktopProcess.GameDll).Code != 0) return;

        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, "playerInfo.dat");
        byte[] stored = [0, 1, 2, 3, 4, 5];
        File.WriteAllBytes(save, stored);
        Run("chmod", "755", _dir);
        Run("chown", Nobody + ":" + Nobody, data);   // the folder is the game's; the file stays root's, mode 000
        Run("chmod", "000", save);

        (int code, string err) = AsNobody("dotnet", DesktopProcess.GameDll, "--headless", "--seconds", "3", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be opened", StringComparison.Ordinal));
        Assert.Equal(stored, File.ReadAllBytes(save));
        Assert.False(File.Exists(save + ".unreadable"));
    }
}
