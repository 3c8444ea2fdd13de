#pragma warning disable SYSLIB0011 // the reference formatter, in tests only
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Carom.Models;

namespace Carom.Tests.Save;

/// <summary>The platform's binary formatter, used only to prove our files and its files cross both ways.</summary>
static class ReferenceFormatter
{
    sealed class Binder : SerializationBinder
    {
        // Bind by class name whatever library name a file carries; only the record and its lists are allowed.
        public override Type? BindToType(string assemblyName, string typeName)
        {
            if (typeName == GameDataStream.ClassName) return typeof(GameData);
            if (typeName.StartsWith("System.Collections.Generic.List`1[[System.String", StringComparison.Ordinal)) return typeof(List<string>);
            if (typeName == "System.String[]") return typeof(string[]);
            throw new SerializationException($"unexpected type {typeName}");
        }

        // The record keeps its stored class name whatever CLR namespace the type now lives in.
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(GameData)) { assemblyName = GameDataStream.LibraryName; typeName = GameDataStream.ClassName; }
            else { assemblyName = null; typeName = null; }
        }
    }

    public static byte[] Write(GameData data)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter { Binder = new Binder() }.Serialize(ms, data);
        return ms.ToArray();
    }

    public static GameData Read(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return (GameData)new BinaryFormatter { Binder = new Binder() }.Deserialize(ms);
    }
}
