using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Carom.Engine.Serialization;

/// <summary>
/// Reads one class record out of an MS-NRBF stream without ever creating objects from the stream's
/// type names: System.Formats.Nrbf decodes the records, and the caller copies the values it wants
/// into its own types. The decoder has no size limits of its own, so the input is capped before
/// decoding and array lengths are checked before an array is expanded (a 32-byte stream can declare
/// two billion null slots). Every failure the decoder and the record getters are known to raise
/// comes out as one <see cref="NrbfFormatException"/>.
/// </summary>
public static class NrbfSafeReader
{
    /// <summary>Largest stream accepted by default; a real save is about 1 KB.</summary>
    public const int DefaultMaxBytes = 256 * 1024;

    /// <summary>Most slots a string array may declare before it is expanded.</summary>
    public const int DefaultMaxArrayLength = 1 << 16;

    /// <summary>Reads at most <paramref name="maxBytes"/> of a file; a longer file is refused unread.</summary>
    public static byte[] ReadFileCapped(string path, int maxBytes = DefaultMaxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        if (fs.Length > maxBytes) throw new NrbfFormatException($"{fs.Length} bytes is larger than the {maxBytes} bytes a record may take");
        var buffer = new byte[(int)fs.Length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A file that grew while we read is not read further: what we have is what we decode.
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>
    /// Decodes <paramref name="data"/>, checks that its root is a class named
    /// <paramref name="className"/> (assembly ignored) and hands it to <paramref name="map"/>; every
    /// decoding or member-access failure inside becomes an <see cref="NrbfFormatException"/>.
    /// </summary>
    public static T Read<T>(byte[] data, string className, Func<ClassRecord, T> map, int maxBytes = DefaultMaxBytes)
    {
        if (data.Length > maxBytes) throw new NrbfFormatException($"{data.Length} bytes is larger than the {maxBytes} bytes a record may take");
        if (data.Length == 0) throw new NrbfFormatException("the stream is empty");
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(ms, options: null, leaveOpen: true);
            if (root.TypeName.FullName != className)
                throw new NrbfFormatException($"the stream holds a \"{root.TypeName.FullName}\", not a \"{className}\"");
            return map(root);
        }
        catch (NrbfFormatException) { throw; }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new NrbfFormatException($"not a readable \"{className}\" record ({e.Message.TrimEnd('.')})", e);
        }
    }

    /// <summary>The exceptions System.Formats.Nrbf raises on bad input, decoding or reading members.</summary>
    static bool IsDecodeFailure(Exception e) =>
        e is SerializationException       // malformed records, unexpected record types
          or EndOfStreamException or IOException
          or NotSupportedException
          or ArgumentException            // includes DecoderFallbackException (bad UTF-8)
          or InvalidOperationException    // member of another type than asked
          or KeyNotFoundException         // member missing
          or InvalidCastException         // root is not a class, member of another record kind
          or OverflowException
          or FormatException;

    /// <summary>
    /// A member holding a list of strings, as the reference formatter writes List&lt;string&gt;:
    /// null when the member is null; otherwise the first <c>_size</c> slots of <c>_items</c>.
    /// The item array's declared length is checked before it is expanded.
    /// </summary>
    public static List<string?>? GetStringList(ClassRecord record, string member, int maxLength = DefaultMaxArrayLength)
    {
        if (!record.HasMember(member)) throw new NrbfFormatException($"member \"{member}\" is missing");
        var list = record.GetClassRecord(member);
        if (list == null) return null;
        if (!list.TypeNameMatches(typeof(List<string>)))
            throw new NrbfFormatException($"member \"{member}\" is a \"{list.TypeName.FullName}\", not a list of strings");
        int size = list.GetInt32("_size");
        var items = list.GetArrayRecord("_items");
        if (items == null)
        {
            if (size == 0) return new List<string?>();
            throw new NrbfFormatException($"member \"{member}\" has {size} items but no item array");
        }
        if (items is not SZArrayRecord<string> strings)
            throw new NrbfFormatException($"member \"{member}\" holds an array of {items.TypeName.FullName}, not of strings");
        int length = strings.Length;
        if (length > maxLength) throw new NrbfFormatException($"member \"{member}\" declares {length} slots, more than {maxLength}");
        if (size < 0 || size > length) throw new NrbfFormatException($"member \"{member}\" says it has {size} items in {length} slots");
        var all = strings.GetArray();
        var result = new List<string?>(size);
        for (int i = 0; i < size; i++) result.Add(all[i]);
        return result;
    }

    /// <summary>A string member that must be present (its value may be null).</summary>
    public static string? GetString(ClassRecord record, string member)
    {
        if (!record.HasMember(member)) throw new NrbfFormatException($"member \"{member}\" is missing");
        return record.GetString(member);
    }

    public static int GetInt32(ClassRecord record, string member)
    {
        if (!record.HasMember(member)) throw new NrbfFormatException($"member \"{member}\" is missing");
        return record.GetInt32(member);
    }

    public static bool GetBoolean(ClassRecord record, string member)
    {
        if (!record.HasMember(member)) throw new NrbfFormatException($"member \"{member}\" is missing");
        return record.GetBoolean(member);
    }
}
