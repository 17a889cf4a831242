namespace Fathom.Host.Rendering;

/// <summary>The named sorting layers, back to front. "OE" carries the diver's trail and the laser lines.</summary>
public static class SortingLayers
{
    public static readonly string[] Order = ["Backdrop", "Background", "Default", "OE", "Foreground", "Effects"];

    public static int IndexOf(string? name)
    {
        if (name is null) return 2;
        for (int i = 0; i < Order.Length; i++)
            if (Order[i] == name) return i;
        return 2;
    }
}
