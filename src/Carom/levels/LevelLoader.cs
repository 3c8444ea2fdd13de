using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Templates;

namespace Carom.Levels;

/// <summary>
/// Level scenes from JSON files (see docs/levels.md). A file holds one root object; every object
/// names an optional template, a name, an optional id, a pose, field overrides and children.
/// The whole file is checked before anything is built, so a broken level never half-loads:
/// every mistake is reported with the file, the object and the field.
/// </summary>
public static class LevelLoader
{
    public const string ScenePrefix = "Scenes/Levels/";

    /// <summary>Where the shipped level files are (copied next to the executable).</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Lets the scene manager open "Scenes/Levels/NAME" from DIR/NAME.json.</summary>
    public static void Install(Runtime runtime, string? directory = null)
    {
        var dir = directory ?? DefaultDirectory;
        runtime.Scenes.AddResolver(path =>
        {
            if (!path.StartsWith(ScenePrefix, StringComparison.Ordinal)) return null;
            var name = path[ScenePrefix.Length..];
            if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
            // The catalogue sits beside the levels but is not one.
            if (name == Path.GetFileNameWithoutExtension(CatalogueFileName)) return null;
            var file = Path.Combine(dir, name + ".json");
            if (BoundedFile.KindOf(file) != BoundedFile.Kind.Regular) return null;
            return scene =>
            {
                try
                {
                    var level = Parse(BoundedFile.ReadAllText(file, LevelLimits.MaxFileBytes), DisplayName(file));
                    Build(level, scene);
                }
                catch (LevelFileException e)
                {
                    throw new SceneLoadException(e.Message, e);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new SceneLoadException($"{DisplayName(file)}: cannot be read: {e.Message}", e);
                }
            };
        });
    }

    const string CatalogueFileName = "catalogue.json";

    static string DisplayName(string file) => Path.Combine("levels", Path.GetFileName(file));

    /// <summary>Checks every level file of a directory; returns one message per problem.</summary>
    public static List<string> CheckDirectory(string directory)
    {
        var problems = new List<string>();
        if (!Directory.Exists(directory))
        {
            problems.Add($"{directory}: the levels folder does not exist");
            return problems;
        }
        foreach (var file in Directory.GetFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == CatalogueFileName) continue;
            try
            {
                var level = Parse(BoundedFile.ReadAllText(file, LevelLimits.MaxFileBytes), DisplayName(file));
                // Building detached proves the overrides apply; nothing wakes.
                foreach (var r in BuildDetached(level)) _ = r;
            }
            catch (LevelFileException e) { problems.Add(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{DisplayName(file)}: cannot be read: {e.Message}"); }
        }
        return problems;
    }

    // ---- the parsed form ----

    public sealed class LevelFile
    {
        public required string File;
        public required Node Root;
        public readonly Dictionary<string, Node> ById = new(StringComparer.Ordinal);
    }

    public sealed class Node
    {
        public string? Id;
        public string? Template;
        public string Name = "Object";
        public Vector3 Position;
        public Vector3 Rotation;
        public Vector3 Scale = Vector3.One;
        public bool ScaleGiven;
        public bool Active = true;
        public string? Layer;
        public readonly List<(string key, JsonElement value)> Fields = new();
        public readonly List<Node> Children = new();
    }

    static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
    { "id", "template", "name", "position", "rotation", "scale", "active", "layer", "fields", "children" };

    /// <summary>Parses and checks a level file's text; nothing is built.</summary>
    public static LevelFile Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, null, null, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (JsonCheck.Find(top) is { } bad) throw Located(top, file, bad);
            if (top.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, null, null, "must hold one JSON object with a \"root\"");
            if (!top.TryGetProperty("root", out var rootEl)) throw new LevelFileException(file, null, null, "has no \"root\" object");
            foreach (var p in top.EnumerateObject())
                if (p.Name is not ("root" or "comment"))
                    throw new LevelFileException(file, null, p.Name, "unknown key (a level file holds \"root\" and an optional \"comment\")");
            var level = new LevelFile { File = file, Root = null! };
            var root = ParseNode(rootEl.Clone(), level, "root");
            level.Root = root;
            LevelLimits.Check(level);
            CheckFields(level, root);
            return level;
        }
    }

    /// <summary>A mistake the JSON check found, told by the object it is in and its field.</summary>
    static LevelFileException Located(JsonElement top, string file, JsonCheck.Problem p)
    {
        var path = p.Path;
        string? obj = null;
        int i = 0;
        var el = top;
        // Down through "root" and "children", as long as the mistake lies deeper than the object.
        if (path.Count > 1 && path[0] == "root" && top.ValueKind == JsonValueKind.Object && top.TryGetProperty("root", out var r))
        {
            el = r;
            obj = NameOf(el) ?? "root";
            i = 1;
            while (i + 2 < path.Count && path[i] == "children" && el.ValueKind == JsonValueKind.Object
                   && el.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array
                   && int.TryParse(path[i + 1].Trim('[', ']'), NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < kids.GetArrayLength())
            {
                el = kids[k];
                obj = NameOf(el) ?? obj + "/child";
                i += 2;
            }
        }
        string? field = i < path.Count ? path[i] : null;
        if (field == "fields" && i + 1 < path.Count && path[i + 1] != "(a key)") field = path[i + 1];
        return new LevelFileException(file, obj, field, p.What);
    }

    static string? NameOf(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object) return null;
        try
        {
            foreach (var key in new[] { "name", "template" })
                if (node.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && JsonCheck.TryGetString(v) is { } s)
                    return s;
        }
        catch (InvalidOperationException) { } // a key of this object is not Unicode: it has no name to give
        return null;
    }

    static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        var s = i > 0 ? m[..i] : m.TrimEnd('.');
        // The parser quotes the offending text, line breaks and all: the report stays one line.
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString().Trim();
    }

    static Node ParseNode(JsonElement el, LevelFile level, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new LevelFileException(level.File, where, null, "must be a JSON object");
        var n = new Node();
        if (el.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String) throw new LevelFileException(level.File, where, "name", "must be a string");
            n.Name = nameEl.GetString()!;
        }
        else if (el.TryGetProperty("template", out var tn) && tn.ValueKind == JsonValueKind.String) n.Name = tn.GetString()!;
        string obj = n.Name;
        // JSON lets a key repeat; the reader would silently keep one of the two (an object with two
        // "id"s would even be known by both), so a repeat is the designer's mistake to hear about.
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (!nodeKeys.Contains(p.Name)) throw new LevelFileException(level.File, obj, p.Name, "unknown key (expected one of " + string.Join(", ", nodeKeys) + ")");
            if (!given.Add(p.Name)) throw new LevelFileException(level.File, obj, p.Name, "given twice");
            var v = p.Value;
            switch (p.Name)
            {
                case "id":
                    if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw new LevelFileException(level.File, obj, "id", "must be a non-empty string");
                    n.Id = v.GetString();
                    if (!level.ById.TryAdd(n.Id!, n)) throw new LevelFileException(level.File, obj, "id", $"duplicate id \"{n.Id}\"");
                    break;
                case "template":
                    if (v.ValueKind != JsonValueKind.String) throw new LevelFileException(level.File, obj, "template", "must be a string");
                    n.Template = v.GetString();
                    if (!GameTemplates.Has(n.Template!)) throw new LevelFileException(level.File, obj, "template", $"unknown template \"{n.Template}\"");
                    break;
                case "position": n.Position = ReadVector3(v, level.File, obj, "position"); break;
                case "rotation": n.Rotation = ReadVector3(v, level.File, obj, "rotation"); break;
                case "scale":
                    if (v.ValueKind == JsonValueKind.Number && !float.IsFinite(v.GetSingle())) throw new LevelFileException(level.File, obj, "scale", "expected a finite number or [x, y, z]");
                    n.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(v.GetSingle()) : ReadVector3(v, level.File, obj, "scale");
                    n.ScaleGiven = true;
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new LevelFileException(level.File, obj, "active", "must be true or false");
                    n.Active = v.GetBoolean();
                    break;
                case "layer":
                    if (v.ValueKind != JsonValueKind.String) throw new LevelFileException(level.File, obj, "layer", "must be a layer name");
                    n.Layer = v.GetString();
                    // Asking the layer table for a new name would quietly make a new, empty layer (a
                    // misspelt "Wal" that nothing bounces off); an empty one would take the loader down.
                    if (!IsKnownLayer(n.Layer!)) throw new LevelFileException(level.File, obj, "layer", $"unknown layer \"{n.Layer}\"");
                    break;
                case "fields":
                    if (v.ValueKind != JsonValueKind.Object) throw new LevelFileException(level.File, obj, "fields", "must be an object of \"Component.Field\": value");
                    var fieldsGiven = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var f in v.EnumerateObject())
                    {
                        if (!fieldsGiven.Add(f.Name)) throw new LevelFileException(level.File, obj, f.Name, "given twice");
                        n.Fields.Add((f.Name, f.Value.Clone()));
                    }
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw new LevelFileException(level.File, obj, "children", "must be an array of objects");
                    foreach (var c in v.EnumerateArray()) n.Children.Add(ParseNode(c, level, obj + "/child"));
                    break;
            }
        }
        return n;
    }

    static bool IsKnownLayer(string name)
    {
        if (name.Length == 0) return false;
        for (int i = 0; i < Layers.Count; i++)
            if (Layers.LayerToName(i) == name) return true;
        return false;
    }

    static Vector3 ReadVector3(JsonElement v, string file, string obj, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new LevelFileException(file, obj, field, "expected [x, y, z]");
        var a = new float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) throw new LevelFileException(file, obj, field, "expected [x, y, z] of finite numbers");
            a[i++] = e.GetSingle();
        }
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>Checks every override against the template's components before anything is built.</summary>
    static void CheckFields(LevelFile level, Node n)
    {
        if (n.Fields.Count > 0)
        {
            var probe = n.Template != null ? GameTemplates.Get(n.Template) : new SceneObject(n.Name);
            foreach (var (key, value) in n.Fields) Resolve(level, n, probe, key, value, apply: false, ids: null);
        }
        foreach (var c in n.Children) CheckFields(level, c);
    }

    // ---- building ----

    /// <summary>Builds the level into a scene (the scene wakes it after the builder returns).</summary>
    public static void Build(LevelFile level, Scene scene)
    {
        foreach (var r in BuildDetached(level)) scene.Add(r);
    }

    static IEnumerable<SceneObject> BuildDetached(LevelFile level)
    {
        var made = new Dictionary<Node, SceneObject>();
        var root = Make(level.Root, null, made);
        var ids = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (node, obj) in made)
        {
            LevelLimits.CheckWorld(level.File, node, obj);
            if (node.Id != null) ids[node.Id] = obj;
        }
        foreach (var (node, obj) in made)
            foreach (var (key, value) in node.Fields) Resolve(level, node, obj, key, value, apply: true, ids);
        // Inactive objects are switched off only now, so overrides reach them like any other.
        foreach (var (node, obj) in made) if (!node.Active) obj.SetActive(false);
        yield return root;
    }

    static SceneObject Make(Node n, Transform? parent, Dictionary<Node, SceneObject> made)
    {
        var obj = n.Template != null ? Runtime.CloneDetached(GameTemplates.Get(n.Template)) : new SceneObject(n.Name);
        obj.Name = n.Name;
        if (n.Layer != null) obj.LayerName = n.Layer;
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = n.Position;
        obj.Transform.LocalRotation = MathUtil.Euler(n.Rotation);
        if (n.ScaleGiven) obj.Transform.LocalScale = n.Scale;
        made[n] = obj;
        foreach (var c in n.Children) Make(c, obj.Transform, made);
        return obj;
    }

    /// <summary>"Type.Member" names a public field or settable property of the first component of
    /// that type on the object (or, failing that, on its descendants).</summary>
    static void Resolve(LevelFile level, Node n, SceneObject target, string key, JsonElement value, bool apply, Dictionary<string, SceneObject>? ids)
    {
        int dot = key.IndexOf('.');
        if (dot <= 0 || dot == key.Length - 1) throw new LevelFileException(level.File, n.Name, key, "must be written \"Component.Field\"");
        var typeName = key[..dot];
        var memberName = key[(dot + 1)..];
        Component? comp = null;
        foreach (var c in target.GetComponentsInChildren<Component>(includeInactive: true))
            if (c.GetType().Name == typeName) { comp = c; break; }
        if (comp == null) throw new LevelFileException(level.File, n.Name, key, $"no component {typeName} on this object");
        var type = comp.GetType();
        var field = type.GetField(memberName, BindingFlags.Public | BindingFlags.Instance);
        var prop = field == null ? type.GetProperty(memberName, BindingFlags.Public | BindingFlags.Instance) : null;
        if (field == null && (prop == null || !prop.CanWrite || prop.SetMethod?.IsPublic != true))
            throw new LevelFileException(level.File, n.Name, key, $"unknown field {memberName} of {typeName}");
        var memberType = field?.FieldType ?? prop!.PropertyType;
        object? converted = Convert(level, n, key, value, memberType, ids, apply);
        if (!apply) return;
        try
        {
            if (field != null) field.SetValue(comp, converted);
            else prop!.SetValue(comp, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
        {
            // A property that refuses the value says why; the file is what is wrong, not the game.
            throw new LevelFileException(level.File, n.Name, key, $"value refused: {e.InnerException.Message}");
        }
    }

    static object? Convert(LevelFile level, Node n, string key, JsonElement v, Type t, Dictionary<string, SceneObject>? ids, bool apply)
    {
        LevelFileException Wrong(string expected) => new(level.File, n.Name, key, $"expected {expected}, got {Describe(v)}");
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) t = nullable;
        if (t == typeof(float) || t == typeof(double) || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Quaternion) || t == typeof(Color))
            LevelLimits.CheckFieldNumbers(level.File, n.Name, key, v);

        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong("true or false");
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong("a whole number");
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Wrong("a number");
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw Wrong("a number");
        if (t == typeof(string)) return v.ValueKind is JsonValueKind.String or JsonValueKind.Null ? v.GetString() : throw Wrong("a string");
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var e) && IsEnumValue(t, e!)) return e;
            // A number must name a value too: a gun mode of 7 would load as a gun that never fires.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ei) && IsEnumValue(t, Enum.ToObject(t, ei))) return Enum.ToObject(t, ei);
            throw Wrong("one of " + string.Join(", ", Enum.GetNames(t)));
        }
        if (t == typeof(Vector3)) return Numbers(v, 3) is { } a3 ? new Vector3(a3[0], a3[1], a3[2]) : throw Wrong("[x, y, z]");
        if (t == typeof(Vector2)) return Numbers(v, 2) is { } a2 ? new Vector2(a2[0], a2[1]) : throw Wrong("[x, y]");
        if (t == typeof(Quaternion)) return Numbers(v, 3) is { } e3 ? MathUtil.Euler(e3[0], e3[1], e3[2]) : throw Wrong("Euler angles [x, y, z]");
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && TryHex(v.GetString()!, out var c)) return c;
            if (Numbers(v, 4) is { } c4) return new Color(c4[0], c4[1], c4[2], c4[3]);
            if (Numbers(v, 3) is { } c3) return new Color(c3[0], c3[1], c3[2], 1f);
            throw Wrong("a colour \"#RRGGBB\" or [r, g, b(, a)]");
        }
        if (t == typeof(Material)) return ReadMaterial(level, n, key, v, ids, apply);
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            return Reference(level, n, key, v, t, ids, apply);
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Wrong("an array");
            var items = new List<object?>();
            foreach (var e in v.EnumerateArray()) items.Add(Convert(level, n, key, e, et, ids, apply));
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(et, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                return arr;
            }
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var it in items) list.Add(it);
            return list;
        }
        throw new LevelFileException(level.File, n.Name, key, $"fields of type {t.Name} cannot be set from a level file");
    }

    /// <summary>A material written as its colour, or as { "Color", "Emission", "Unlit" }; each
    /// override makes a new material, so the template's shared one is never tinted.</summary>
    static Material ReadMaterial(LevelFile level, Node n, string key, JsonElement v, Dictionary<string, SceneObject>? ids, bool apply)
    {
        if (v.ValueKind != JsonValueKind.Object)
            return new Material((Color)Convert(level, n, key, v, typeof(Color), ids, apply)!);
        var m = new Material();
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Color": m.Color = (Color)Convert(level, n, key + ".Color", p.Value, typeof(Color), ids, apply)!; break;
                case "Emission": m.Emission = (Color)Convert(level, n, key + ".Emission", p.Value, typeof(Color), ids, apply)!; break;
                case "Unlit": m.Unlit = (bool)Convert(level, n, key + ".Unlit", p.Value, typeof(bool), ids, apply)!; break;
                default: throw new LevelFileException(level.File, n.Name, key, $"unknown material key \"{p.Name}\" (expected Color, Emission, Unlit)");
            }
        }
        return m;
    }

    static object? Reference(LevelFile level, Node n, string key, JsonElement v, Type t, Dictionary<string, SceneObject>? ids, bool apply)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('@'))
            throw new LevelFileException(level.File, n.Name, key, $"expected a reference \"@id\", got {Describe(v)}");
        var id = v.GetString()![1..];
        if (!level.ById.ContainsKey(id)) throw new LevelFileException(level.File, n.Name, key, $"reference to a missing id \"{id}\"");
        if (!apply || ids == null) return null;
        var obj = ids[id];
        if (t == typeof(SceneObject)) return obj;
        if (t == typeof(Transform)) return obj.Transform;
        foreach (var c in obj.GetComponentsInChildren<Component>(includeInactive: true))
            if (t.IsInstanceOfType(c)) return c;
        throw new LevelFileException(level.File, n.Name, key, $"object \"{id}\" has no {t.Name}");
    }

    /// <summary>A named value, or for a flags enum any mix of named bits.</summary>
    static bool IsEnumValue(Type t, object value)
    {
        if (Enum.IsDefined(t, value)) return true;
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return false;
        long bits = System.Convert.ToInt64(value, CultureInfo.InvariantCulture), known = 0;
        foreach (var d in Enum.GetValues(t)) known |= System.Convert.ToInt64(d, CultureInfo.InvariantCulture);
        return (bits & ~known) == 0;
    }

    static float[]? Numbers(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var a = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) return null;
            a[i++] = e.GetSingle();
        }
        return a;
    }

    static bool TryHex(string s, out Color c)
    {
        c = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        // Hex digits only: the parser's HexNumber style would also take blanks ("# 12345").
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint x)) return false;
        if (s.Length == 7) x = (x << 8) | 0xFF;
        c = new Color(((x >> 24) & 0xFF) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
        return true;
    }

    static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };
}
