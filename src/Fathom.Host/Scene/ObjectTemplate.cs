namespace Fathom.Host.Scene;

/// <summary>A named recipe that builds a scene object tree; spawning runs it on a fresh root object.</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Copies are kept when removed and placed again instead of being built afresh, so placing one allocates
    /// nothing (see <c>GameHost.Prepare</c> for making them at scene load).
    /// </summary>
    public bool Reused { get; init; }

    internal Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
