using System.Text;

namespace Carom.Engine.Serialization;

/// <summary>
/// Writes one class record as an MS-NRBF stream, laid out the way the platform's reference binary
/// formatter lays it out, so that formatter (and any reader of the format) loads our files:
/// header, library, the class with its member values (strings inline where they first occur, lists
/// as member references), then at top level the lists (the first as a system class with its member
/// types, later ones as class-with-id reusing that layout), then their item arrays, then the end.
/// Supported member kinds are the ones the save needs: Int32, Boolean, string and list of strings.
/// Equal strings are written once and referenced after.
/// </summary>
public sealed class NrbfClassWriter
{
    /// <summary>The type name the reference formatter writes for a list of strings.</summary>
    public const string StringListTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    enum Kind : byte { Int32, Boolean, String, StringList }

    readonly struct Member
    {
        public Member(string name, Kind kind, int number, string? text, IReadOnlyList<string?>? list, int capacity)
        {
            Name = name; Type = kind; Number = number; Text = text; List = list; Capacity = capacity;
        }
        public readonly string Name;
        public readonly Kind Type;
        public readonly int Number;      // Int32 value, Boolean 0/1, or a list's _version
        public readonly string? Text;
        public readonly IReadOnlyList<string?>? List;
        public readonly int Capacity;
    }

    readonly string className;
    readonly string libraryName;
    readonly List<Member> members = new();

    public NrbfClassWriter(string className, string libraryName)
    {
        this.className = className;
        this.libraryName = libraryName;
    }

    public NrbfClassWriter Int32(string name, int value)
    {
        members.Add(new Member(name, Kind.Int32, value, null, null, 0));
        return this;
    }

    public NrbfClassWriter Boolean(string name, bool value)
    {
        members.Add(new Member(name, Kind.Boolean, value ? 1 : 0, null, null, 0));
        return this;
    }

    public NrbfClassWriter String(string name, string? value)
    {
        members.Add(new Member(name, Kind.String, 0, value, null, 0));
        return this;
    }

    /// <summary>A list of strings (null for no list). The item array is <paramref name="capacity"/>
    /// slots long (at least the count; spare slots are nulls); <paramref name="version"/> is the
    /// list's change counter, which readers ignore.</summary>
    public NrbfClassWriter StringList(string name, IReadOnlyList<string?>? items, int capacity, int version)
    {
        if (items != null && capacity < items.Count)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "capacity is below the item count");
        members.Add(new Member(name, Kind.StringList, version, null, items, capacity));
        return this;
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream(1024);
        WriteTo(ms);
        return ms.ToArray();
    }

    // Record type bytes and binary/primitive type codes of MS-NRBF.
    const byte RecClassWithId = 1, RecSystemClassWithMembersAndTypes = 4, RecClassWithMembersAndTypes = 5,
        RecBinaryObjectString = 6, RecMemberReference = 9, RecObjectNull = 10, RecMessageEnd = 11,
        RecBinaryLibrary = 12, RecObjectNullMultiple256 = 13, RecObjectNullMultiple = 14, RecArraySingleString = 17;
    const byte BtPrimitive = 0, BtString = 1, BtSystemClass = 3, BtStringArray = 6;
    const byte PtBoolean = 1, PtInt32 = 8;

    /// <summary>
    /// Object ids as the reference formatter hands them out: one counter for objects and the
    /// library, and every lookup of a string or object takes a number, even when it finds one
    /// already written (and gets a reference to it), unless it is the very object looked up last.
    /// </summary>
    sealed class Ids
    {
        int counter = 1;
        object? previous;
        int previousId;
        readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);

        public int NewObject()
        {
            int id = counter++;
            previous = null;
            return id;
        }

        public int String(string s, out bool isNew)
        {
            if (previous is string p && p == s)
            {
                isNew = false;
                return previousId;
            }
            int number = counter++;
            isNew = !strings.TryGetValue(s, out int id);
            if (isNew) strings[s] = id = number;
            previous = s;
            previousId = id;
            return id;
        }
    }

    public void WriteTo(Stream stream)
    {
        using var w = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        var ids = new Ids();
        int rootId = ids.NewObject();
        int libraryId = ids.NewObject();

        // header
        w.Write((byte)0);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        // library
        w.Write(RecBinaryLibrary);
        w.Write(libraryId);
        w.Write(libraryName);

        // class
        w.Write(RecClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write(className);
        w.Write(members.Count);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members)
            w.Write(m.Type switch
            {
                Kind.Int32 or Kind.Boolean => BtPrimitive,
                Kind.String => BtString,
                _ => BtSystemClass,
            });
        foreach (var m in members)
        {
            if (m.Type == Kind.Int32) w.Write(PtInt32);
            else if (m.Type == Kind.Boolean) w.Write(PtBoolean);
            else if (m.Type == Kind.StringList) w.Write(StringListTypeName);
        }
        w.Write(libraryId);

        // member values; lists get their ids now and are written after the class
        var listIds = new List<(int id, Member m)>();
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case Kind.Int32: w.Write(m.Number); break;
                case Kind.Boolean: w.Write((byte)m.Number); break;
                case Kind.String: WriteString(w, m.Text, ids); break;
                case Kind.StringList:
                    if (m.List == null) { w.Write(RecObjectNull); break; }
                    int id = ids.NewObject();
                    listIds.Add((id, m));
                    w.Write(RecMemberReference);
                    w.Write(id);
                    break;
            }
        }

        // the lists: the first carries the member layout, the others point at it
        var arrayIds = new int[listIds.Count];
        for (int i = 0; i < listIds.Count; i++)
        {
            var (id, m) = listIds[i];
            arrayIds[i] = ids.NewObject();
            if (i == 0)
            {
                w.Write(RecSystemClassWithMembersAndTypes);
                w.Write(id);
                w.Write(StringListTypeName);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                w.Write(BtStringArray);
                w.Write(BtPrimitive);
                w.Write(BtPrimitive);
                w.Write(PtInt32);
                w.Write(PtInt32);
            }
            else
            {
                w.Write(RecClassWithId);
                w.Write(id);
                w.Write(listIds[0].id);
            }
            w.Write(RecMemberReference);
            w.Write(arrayIds[i]);
            w.Write(m.List!.Count);
            w.Write(m.Number);
        }

        // the item arrays: identifiers, then the spare slots as null runs
        for (int i = 0; i < listIds.Count; i++)
        {
            var m = listIds[i].m;
            var items = m.List!;
            w.Write(RecArraySingleString);
            w.Write(arrayIds[i]);
            w.Write(m.Capacity);
            int nulls = 0;
            for (int k = 0; k < items.Count; k++)
            {
                var s = items[k];
                if (s == null) { nulls++; continue; }
                WriteNulls(w, nulls);
                nulls = 0;
                WriteString(w, s, ids);
            }
            WriteNulls(w, nulls + m.Capacity - items.Count);
        }

        w.Write(RecMessageEnd);
        w.Flush();
    }

    static void WriteString(BinaryWriter w, string? s, Ids ids)
    {
        if (s == null)
        {
            w.Write(RecObjectNull);
            return;
        }
        int id = ids.String(s, out bool isNew);
        if (!isNew)
        {
            w.Write(RecMemberReference);
            w.Write(id);
            return;
        }
        w.Write(RecBinaryObjectString);
        w.Write(id);
        w.Write(s);
    }

    static void WriteNulls(BinaryWriter w, int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            w.Write(RecObjectNull);
        }
        else if (count < 256)
        {
            w.Write(RecObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write(RecObjectNullMultiple);
            w.Write(count);
        }
    }
}
