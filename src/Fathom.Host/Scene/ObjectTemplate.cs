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

    internal Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
