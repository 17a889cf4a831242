using Fathom.Host.Scene;

namespace Fathom.Game.Content.Templates;

/// <summary>Builds one placed object of a level template into a scene object, by its kind.</summary>
public delegate void KindBuilder(SceneObject target, ILevelEntry values);

/// <summary>The values of one placed object, read by name (missing required values are errors naming the file and entry).</summary>
public interface ILevelEntry
{
    string Kind { get; }

    /// <summary>Index of the template's depth band: 0 for band 1 up to 5 for band 3.5 (its world's look).</summary>
    int Band { get; }
    float X { get; }
    float Y { get; }
    float Rotation { get; }
    float Float(string name);
    float Float(string name, float fallback);
    bool Bool(string name, bool fallback);
    string String(string name, string fallback);
}
