#pragma warning disable SYSLIB0011 // the reference formatter, in tests only
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Models;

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
    }

    public static byte[] Write(GameData data)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, data);
        return ms.ToArray();
    }

    public static GameData Read(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return (GameData)new BinaryFormatter { Binder = new Binder() }.Deserialize(ms);
    }
}
