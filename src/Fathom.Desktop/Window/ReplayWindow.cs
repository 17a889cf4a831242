namespace Fathom.Desktop.Window;

internal static class ReplayWindow
{
    public static int Run(string path, Host.Storage.DataFolder data) => 1;
}
