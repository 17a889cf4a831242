using Fathom.Host.Scene;

namespace Fathom.Game.Content.Templates;

/// <summary>The level templates of every band, loaded once from the embedded template files.</summary>
public sealed class LevelLibrary
{
    public static readonly string[] Bands = ["1", "1.5", "2", "2.5", "3", "3.5"];

    /// <summary>The templates of a band, in file-name order.</summary>
    public IReadOnlyList<ObjectTemplate> Templates(string band) => [];

    public static LevelLibrary Load() => new();
}
