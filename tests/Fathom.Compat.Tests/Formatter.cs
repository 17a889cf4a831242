using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Fathom.Compat.Tests;

/// <summary>The standard formatter, only here, to make and read files the way earlier versions did.</summary>
internal static class Formatter
{
    public static byte[] Serialize(object graph, string? storedClassName = null)
    {
        var f = new BinaryFormatter();
        if (storedClassName is not null) f.Binder = new RenameBinder(storedClassName);
        using var ms = new MemoryStream();
        f.Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>Reads a file of this game back into the class of that name as earlier versions declared it.</summary>
    public static T Deserialize<T>(byte[] data)
    {
        var f = new BinaryFormatter { Binder = new EarlierVersionBinder() };
        using var ms = new MemoryStream(data);
        return (T)f.Deserialize(ms);
    }

    /// <summary>The library name the formatter writes for the classes of earlier versions.</summary>
    public static string EarlierLibraryName => typeof(global::PlayerData).Assembly.FullName!;

    private sealed class RenameBinder(string name) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = name;
        }

        public override Type? BindToType(string assemblyName, string typeName) => null;
    }

    private sealed class EarlierVersionBinder : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            "PlayerData" => typeof(global::PlayerData),
            "UpgradesData" => typeof(global::UpgradesData),
            _ => throw new SerializationException("unexpected type " + typeName),
        };
    }
}
