using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using ReferenceSave = global::Save;

namespace Tilemora.TestKit;

/// <summary>The standard binary serializer, as the referee for what the game's codec writes and reads.</summary>
internal static class StandardSerializer
{
    static StandardSerializer() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    /// <summary>The library name the serializer gives the reference class.</summary>
    public static string LibraryName => typeof(ReferenceSave).Assembly.FullName!;

#pragma warning disable SYSLIB0011 // the obsolete serializer is the point here
    public static byte[] Serialize(ReferenceSave save)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, save);
        return stream.ToArray();
    }

    /// <summary>Reads a stream whose root class is "Save" in any library into the reference class.</summary>
    public static ReferenceSave Deserialize(byte[] data)
    {
        var formatter = new BinaryFormatter { Binder = new SaveBinder() };
        return (ReferenceSave)formatter.Deserialize(new MemoryStream(data));
    }
#pragma warning restore SYSLIB0011

    private sealed class SaveBinder : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == "Save" ? typeof(ReferenceSave) : null;
    }
}
