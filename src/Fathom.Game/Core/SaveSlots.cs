using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Core;

/// <summary>The host's two save files, made once per host so that their failure state (logged once) lasts.</summary>
public sealed class SaveSlots
{
    private SaveSlots(GameHost host)
    {
        Player = new SaveFile(host.Services.Data.File(PlayerFile.FileName), host.Log, host.Services.Storage);
        Upgrades = new SaveFile(host.Services.Data.File(Economy.UpgradesFile.FileName), host.Log, host.Services.Storage);
        // A scene load is a moment the player waits anyway: the files are brought up to date there.
        host.Scenes.Unloading += _ => Flush();
    }

    /// <summary>Waits until both files hold the last records saved (they are written off the frame).</summary>
    public void Flush()
    {
        Player.Flush();
        Upgrades.Flush();
    }

    public SaveFile Player { get; }

    public SaveFile Upgrades { get; }

    /// <summary>One record writer for both files, reused by every save of this host.</summary>
    public NrbfRecordWriter Writer { get; } = new();

    public static SaveSlots Of(GameHost host)
    {
        SaveSlots? slots = host.GetService<SaveSlots>();
        if (slots is null)
        {
            slots = new SaveSlots(host);
            host.SetService(slots);
        }
        return slots;
    }
}
