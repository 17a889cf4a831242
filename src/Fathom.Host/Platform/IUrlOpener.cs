namespace Fathom.Host.Platform;

/// <summary>Opens a web or mail address in another program.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address was refused or could not be handed over.</summary>
    bool Open(string address);
}
