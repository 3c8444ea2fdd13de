using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Carom.Engine.Graphics;
using Node = Carom.Engine.Core.SceneFile.Node;

namespace Carom.Engine.Core;

/// <summary>
/// Scenes from JSON files. A file holds one root object; every object names an optional template
/// (from the registry given), a name, an optional id, a pose, a layer, field overrides and children.
/// The whole file is checked before anything is built, so a broken scene never half-loads: every
/// mistake is reported with the file, the object and the field.
/// </summary>
public sealed class SceneFileLoader
{
    /// <summary>
    /// Asked for names while parsing and for the templates themselves while checking fields and
    /// building, so a template must still be registered when a parsed file is built later.
    /// </summary>
    readonly TemplateRegistry templates;

    public SceneFileLoader(TemplateRegistry templates)
    {
        // Refused here rather than at the first object that names a template.
        ArgumentNullException.ThrowIfNull(templates);
        this.templates = templates;
    }

    public TemplateRegistry Templates => templates;

    /// <summary>Parses and checks a file, then builds it detached: proves every override applies
    /// without anything waking. The detached roots are returned for a game's own checks.</summary>
    public IReadOnlyList<SceneObject> Check(string json, string file) => Check(json, file, null);

    /// <summary>As <see cref="Check(string, string)"/>; with <paramref name="wrongKinds"/> given, every
    /// reference to an object without the component its field needs is added there (and left unset)
    /// instead of stopping the check at the first.</summary>
    public IReadOnlyList<SceneObject> Check(string json, string file, List<SceneFileException>? wrongKinds)
    {
        var doc = Parse(json, file);
        // Set before building because only Reference reads it, and only when overrides are
        // applied. Other mistakes still throw at once.
        doc.Collected = wrongKinds;
        var roots = new List<SceneObject>();
        // BuildDetached is an iterator, so this loop is what makes the build run and its mistakes
        // surface.
        foreach (var r in BuildDetached(doc)) roots.Add(r);
        return roots;
    }

    /// <summary>
    /// Keys are matched by case, so "Name" is refused. A key added here also needs a case in
    /// ParseNode's switch, or it would be accepted and ignored; "name" has none because it is read
    /// before the loop.
    /// </summary>
    static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
    { "id", "template", "name", "position", "rotation", "scale", "active", "layer", "fields", "children" };

    /// <summary>Parses and checks a scene file's text; nothing is built.</summary>
    public SceneFile Parse(string json, string file)
    {
        JsonDocument parsed;
        try
        {
            // The depth counts arrays as well as objects: the file's object is level 1, the root
            // level 2, and each generation of children takes two more, which allows at most 31
            // generations below the root. This also bounds the recursion of ParseNode, CheckFields
            // and Make for a parsed file.
            parsed = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            // The parser counts lines from zero, so one is added to match what an editor shows.
            throw new SceneFileException(file, null, null, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        using (parsed)
        {
            var top = parsed.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, null, null, "must hold one JSON object with a \"root\"");
            if (!top.TryGetProperty("root", out var rootEl)) throw new SceneFileException(file, null, null, "has no \"root\" object");
            foreach (var p in top.EnumerateObject())
                if (p.Name is not ("root" or "comment"))
                    throw new SceneFileException(file, null, p.Name, "unknown key (a scene file holds \"root\" and an optional \"comment\")");
            // The document must exist before its root, since ParseNode enters every id into its
            // table; the root is filled in just below.
            var doc = new SceneFile { File = file, Root = null! };
            // Cloned because the nodes keep JSON values for the build, which runs after the parsed
            // document has been disposed.
            var root = ParseNode(rootEl.Clone(), doc, "root");
            doc.Root = root;
            // Runs only after the whole tree is read: an override may refer to an id that appears
            // further down the file, so the id table has to be complete.
            CheckFields(doc, root);
            return doc;
        }
    }

    /// <summary>
    /// Keeps the part of a parser message before the first full stop and space, which drops the
    /// position text after it. "Bad value. LineNumber: 3" becomes "Bad value"; a message of one
    /// sentence only loses its final full stop.
    /// </summary>
    static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        var s = i > 0 ? m[..i] : m.TrimEnd('.');
        // The parser quotes the offending text, line breaks and all: the report stays one line.
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString().Trim();
    }

    /// <summary>
    /// Reads one object and, through itself, its children. The where text names the object in
    /// errors raised before its own name is known, for example "Room/child" for an entry under Room
    /// that is not an object.
    /// </summary>
    Node ParseNode(JsonElement el, SceneFile doc, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new SceneFileException(doc.File, where, null, "must be a JSON object");
        var n = new Node();
        // The name is read ahead of the other keys so that errors can quote it wherever it stands
        // in the object. Without one the template's name serves, and failing that the node's
        // default; a template that is not a string is left for the loop to report.
        if (el.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String) throw new SceneFileException(doc.File, where, "name", "must be a string");
            n.Name = nameEl.GetString()!;
        }
        else if (el.TryGetProperty("template", out var tn) && tn.ValueKind == JsonValueKind.String) n.Name = tn.GetString()!;
        string obj = n.Name;
        // JSON lets a key repeat; the reader would silently keep one of the two (an object with two
        // "id"s would even be known by both), so a repeat is the designer's mistake to hear about.
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (!nodeKeys.Contains(p.Name)) throw new SceneFileException(doc.File, obj, p.Name, "unknown key (expected one of " + string.Join(", ", nodeKeys) + ")");
            // This also catches a repeated "name", which the lookup above does not notice.
            if (!given.Add(p.Name)) throw new SceneFileException(doc.File, obj, p.Name, "given twice");
            var v = p.Value;
            switch (p.Name)
            {
                case "id":
                    if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw new SceneFileException(doc.File, obj, "id", "must be a non-empty string");
                    n.Id = v.GetString();
                    // The table is shared by the whole file, so an id must be unique across all
                    // objects, not just among siblings.
                    if (!doc.ById.TryAdd(n.Id!, n)) throw new SceneFileException(doc.File, obj, "id", $"duplicate id \"{n.Id}\"");
                    break;
                case "template":
                    if (v.ValueKind != JsonValueKind.String) throw new SceneFileException(doc.File, obj, "template", "must be a string");
                    n.Template = v.GetString();
                    // Checked here so that the later Get calls ask only for names the registry
                    // has.
                    if (!templates.Has(n.Template!)) throw new SceneFileException(doc.File, obj, "template", $"unknown template \"{n.Template}\"");
                    break;
                case "position": n.Position = ReadVector3(v, doc.File, obj, "position"); break;
                case "rotation": n.Rotation = ReadVector3(v, doc.File, obj, "rotation"); break;
                case "scale":
                    // A number too large for a float, such as 1e39, reads as infinity and is
                    // refused here.
                    if (v.ValueKind == JsonValueKind.Number && !float.IsFinite(v.GetSingle())) throw new SceneFileException(doc.File, obj, "scale", "expected a finite number or [x, y, z]");
                    // A single number scales all axes alike: 2 gives (2, 2, 2).
                    n.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(v.GetSingle()) : ReadVector3(v, doc.File, obj, "scale");
                    // Remembered so that Make can leave the template's own scale alone when the
                    // file gives none. Position and rotation have no such flag: left out, they are
                    // set to zero.
                    n.ScaleGiven = true;
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFileException(doc.File, obj, "active", "must be true or false");
                    n.Active = v.GetBoolean();
                    break;
                case "layer":
                    if (v.ValueKind != JsonValueKind.String) throw new SceneFileException(doc.File, obj, "layer", "must be a layer name");
                    n.Layer = v.GetString();
                    // Asking the layer table for a new name would quietly make a new, empty layer (a
                    // misspelt "Wal" that nothing bounces off); an empty one would take the loader down.
                    if (!IsKnownLayer(n.Layer!)) throw new SceneFileException(doc.File, obj, "layer", $"unknown layer \"{n.Layer}\"");
                    break;
                case "fields":
                    if (v.ValueKind != JsonValueKind.Object) throw new SceneFileException(doc.File, obj, "fields", "must be an object of \"Component.Field\": value");
                    var fieldsGiven = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var f in v.EnumerateObject())
                    {
                        if (!fieldsGiven.Add(f.Name)) throw new SceneFileException(doc.File, obj, f.Name, "given twice");
                        // Kept as raw JSON, in file order, because the type to convert to is known
                        // only once the component is found. Overrides of one object are applied in
                        // this order.
                        n.Fields.Add((f.Name, f.Value.Clone()));
                    }
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw new SceneFileException(doc.File, obj, "children", "must be an array of objects");
                    foreach (var c in v.EnumerateArray()) n.Children.Add(ParseNode(c, doc, obj + "/child"));
                    break;
            }
        }
        return n;
    }

    static bool IsKnownLayer(string name) => name.Length > 0 && Layers.IsNamed(name);

    static Vector3 ReadVector3(JsonElement v, string file, string obj, string field)
    {
        // Exactly three entries are needed; a shorter array is not padded with zeros.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new SceneFileException(file, obj, field, "expected [x, y, z]");
        var a = new float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The kind is tested first because GetSingle throws on anything that is not a number.
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) throw new SceneFileException(file, obj, field, "expected [x, y, z] of finite numbers");
            a[i++] = e.GetSingle();
        }
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>Checks every override against the template's components before anything is built.</summary>
    void CheckFields(SceneFile doc, Node n)
    {
        if (n.Fields.Count > 0)
        {
            // The template itself serves as the probe, not a clone, which holds only as long as
            // Resolve writes nothing with apply off. The probe lacks the children listed in the
            // file, so an override that only such a child could satisfy is refused.
            var probe = n.Template != null ? templates.Get(n.Template) : new SceneObject(n.Name);
            foreach (var (key, value) in n.Fields) Resolve(doc, n, probe, key, value, apply: false, ids: null);
        }
        // Children are visited even when this object has no overrides of its own.
        foreach (var c in n.Children) CheckFields(doc, c);
    }

    // ---- building ----

    /// <summary>Builds the file into a scene (the scene wakes it after the builder returns).</summary>
    public void Build(SceneFile doc, Scene scene)
    {
        // The root arrives here with its overrides applied, so a scene that is already loaded
        // wakes it in its final state.
        foreach (var r in BuildDetached(doc)) scene.Add(r);
    }

    /// <summary>
    /// Builds in passes whose order matters: all objects first, then the id table, then overrides,
    /// then switching off. An override can therefore refer to any object in the file, before or
    /// after its own. Nothing runs until the caller starts to enumerate.
    /// </summary>
    IEnumerable<SceneObject> BuildDetached(SceneFile doc)
    {
        // Keyed by node instance, so objects with equal names stay apart.
        var made = new Dictionary<Node, SceneObject>();
        var root = Make(doc.Root, null, made);
        var ids = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // Parsing has refused duplicate ids, so no entry replaces another.
        foreach (var (node, obj) in made) if (node.Id != null) ids[node.Id] = obj;
        foreach (var (node, obj) in made)
            foreach (var (key, value) in node.Fields) Resolve(doc, node, obj, key, value, apply: true, ids);
        // Inactive objects are switched off only now, so overrides reach them like any other.
        foreach (var (node, obj) in made) if (!node.Active) obj.SetActive(false);
        yield return root;
    }

    /// <summary>
    /// Makes one object and its descendants, recording each in made for the later passes. Overrides
    /// are not applied here, since the objects they refer to may not exist yet.
    /// </summary>
    SceneObject Make(Node n, Transform? parent, Dictionary<Node, SceneObject> made)
    {
        // A clone keeps this object's overrides from changing the template or other objects made
        // from it.
        var obj = n.Template != null ? Runtime.CloneDetached(templates.Get(n.Template)) : new SceneObject(n.Name);
        obj.Name = n.Name;
        if (n.Layer != null) obj.LayerName = n.Layer;
        // The parent is set before the pose, and the pose is written in local terms, so the file's
        // numbers are relative to the parent.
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
    static void Resolve(SceneFile doc, Node n, SceneObject target, string key, JsonElement value, bool apply, Dictionary<string, SceneObject>? ids)
    {
        // Splits at the first dot: "Door.Speed" gives Door and Speed. A key with nothing before or
        // after the dot is refused.
        int dot = key.IndexOf('.');
        if (dot <= 0 || dot == key.Length - 1) throw new SceneFileException(doc.File, n.Name, key, "must be written \"Component.Field\"");
        var typeName = key[..dot];
        var memberName = key[(dot + 1)..];
        Component? comp = null;
        // Compares the simple name of the concrete class, by case, so naming a base class finds
        // nothing. Inactive objects are searched too. With several matches the first in search
        // order takes the override.
        foreach (var c in target.GetComponentsInChildren<Component>(includeInactive: true))
            if (c.GetType().Name == typeName) { comp = c; break; }
        if (comp == null) throw new SceneFileException(doc.File, n.Name, key, $"no component {typeName} on this object");
        var type = comp.GetType();
        var field = type.GetField(memberName, BindingFlags.Public | BindingFlags.Instance);
        // A property is looked for only when no public field has the name, and it needs a public
        // setter.
        var prop = field == null ? type.GetProperty(memberName, BindingFlags.Public | BindingFlags.Instance) : null;
        if (field == null && (prop == null || !prop.CanWrite || prop.SetMethod?.IsPublic != true))
            throw new SceneFileException(doc.File, n.Name, key, $"unknown field {memberName} of {typeName}");
        var memberType = field?.FieldType ?? prop!.PropertyType;
        // Converted even when not applying, so a value of the wrong type is reported by Parse
        // before anything is built.
        object? converted = Convert(doc, n, key, value, memberType, ids, apply);
        if (!apply) return;
        // Setters run only when overrides are applied, so a value that a property refuses passes
        // Parse and shows up in Check or Build. Other kinds of exception from a setter are not
        // turned into file mistakes and go on to the caller.
        try
        {
            if (field != null) field.SetValue(comp, converted);
            else prop!.SetValue(comp, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
        {
            // A property that refuses the value says why; the file is what is wrong, not the game.
            throw new SceneFileException(doc.File, n.Name, key, $"value refused: {e.InnerException.Message}");
        }
    }

    /// <summary>
    /// Gives the value boxed in the member's type, or throws a mistake naming the file, object and
    /// key. With apply off, references come back as null and the result is only discarded, so the
    /// call serves as a type check.
    /// </summary>
    static object? Convert(SceneFile doc, Node n, string key, JsonElement v, Type t, Dictionary<string, SceneObject>? ids, bool apply)
    {
        SceneFileException Wrong(string expected) => new(doc.File, n.Name, key, $"expected {expected}, got {Describe(v)}");
        // A nullable member is read by the rules of its underlying type; reflection accepts the
        // boxed value for either.
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) t = nullable;

        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong("true or false");
        // Both 3.5 and 3000000000 are refused: the first is not whole, the second does not fit an
        // int.
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong("a whole number");
        // The range depends on the member's type: 1e39 is refused for a float, where it reads as
        // infinity, but accepted for a double.
        if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Wrong("a number");
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw Wrong("a number");
        if (t == typeof(string)) return v.ValueKind is JsonValueKind.String or JsonValueKind.Null ? v.GetString() : throw Wrong("a string");
        if (t.IsEnum)
        {
            // TryParse also takes digits in a string, such as "7", whether or not a value has that
            // number, so the result is checked again.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var e) && IsEnumValue(t, e!)) return e;
            // A number must name a value too: a gun mode of 7 would load as a gun that never fires.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ei) && IsEnumValue(t, Enum.ToObject(t, ei))) return Enum.ToObject(t, ei);
            throw Wrong("one of " + string.Join(", ", Enum.GetNames(t)));
        }
        // Numbers gives null for a wrong shape, which lets each type name the form it expects in
        // its own error.
        if (t == typeof(Vector3)) return Numbers(v, 3) is { } a3 ? new Vector3(a3[0], a3[1], a3[2]) : throw Wrong("[x, y, z]");
        if (t == typeof(Vector2)) return Numbers(v, 2) is { } a2 ? new Vector2(a2[0], a2[1]) : throw Wrong("[x, y]");
        if (t == typeof(Quaternion)) return Numbers(v, 3) is { } e3 ? MathUtil.Euler(e3[0], e3[1], e3[2]) : throw Wrong("Euler angles [x, y, z]");
        if (t == typeof(Color))
        {
            // A string that is not a valid hex colour falls through: both array attempts give null
            // for it and the error below is thrown.
            if (v.ValueKind == JsonValueKind.String && TryHex(v.GetString()!, out var c)) return c;
            if (Numbers(v, 4) is { } c4) return new Color(c4[0], c4[1], c4[2], c4[3]);
            // Three numbers make an opaque colour.
            if (Numbers(v, 3) is { } c3) return new Color(c3[0], c3[1], c3[2], 1f);
            throw Wrong("a colour \"#RRGGBB\" or [r, g, b(, a)]");
        }
        if (t == typeof(Material)) return ReadMaterial(doc, n, key, v, ids, apply);
        // The clip reader gets two callbacks: one converts its values by the rules of this method,
        // the other turns its complaints into mistakes that name this object and key.
        if (t == typeof(Animation.KeyframeClip))
            return KeyframeClipReader.Read(v, x => Convert(doc, n, key, x.value, x.type, ids, apply), m => new SceneFileException(doc.File, n.Name, key, m));
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            return Reference(doc, n, key, v, t, ids, apply);
        // Only arrays and List<T> itself are taken; another collection type ends at the refusal
        // below.
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Wrong("an array");
            var items = new List<object?>();
            // Each element goes through the full conversion, so lists of references, materials or
            // further lists work, and an error describes the element rather than the whole array.
            foreach (var e in v.EnumerateArray()) items.Add(Convert(doc, n, key, e, et, ids, apply));
            if (t.IsArray)
            {
                // An array of the exact element type is needed: reflection would not store an
                // object array in, say, a float array member.
                var arr = Array.CreateInstance(et, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                return arr;
            }
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var it in items) list.Add(it);
            return list;
        }
        throw new SceneFileException(doc.File, n.Name, key, $"fields of type {t.Name} cannot be set from a scene file");
    }

    /// <summary>A material written as its colour, or as { "Color", "Emission", "Unlit" }; each
    /// override makes a new material, so the template's shared one is never tinted.</summary>
    static Material ReadMaterial(SceneFile doc, Node n, string key, JsonElement v, Dictionary<string, SceneObject>? ids, bool apply)
    {
        // Any other kind of value is handed on as a colour, so a wrong one gets the colour error
        // message.
        if (v.ValueKind != JsonValueKind.Object)
            return new Material((Color)Convert(doc, n, key, v, typeof(Color), ids, apply)!);
        // Keys left out keep the defaults of a new material, not the values of the template's
        // material.
        var m = new Material();
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                // The longer key shows in errors which part of the material is wrong.
                case "Color": m.Color = (Color)Convert(doc, n, key + ".Color", p.Value, typeof(Color), ids, apply)!; break;
                case "Emission": m.Emission = (Color)Convert(doc, n, key + ".Emission", p.Value, typeof(Color), ids, apply)!; break;
                case "Unlit": m.Unlit = (bool)Convert(doc, n, key + ".Unlit", p.Value, typeof(bool), ids, apply)!; break;
                default: throw new SceneFileException(doc.File, n.Name, key, $"unknown material key \"{p.Name}\" (expected Color, Emission, Unlit)");
            }
        }
        return m;
    }

    static object? Reference(SceneFile doc, Node n, string key, JsonElement v, Type t, Dictionary<string, SceneObject>? ids, bool apply)
    {
        // A JSON null is allowed and clears a reference the template had set.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('@'))
            throw new SceneFileException(doc.File, n.Name, key, $"expected a reference \"@id\", got {Describe(v)}");
        var id = v.GetString()![1..];
        if (!doc.ById.ContainsKey(id)) throw new SceneFileException(doc.File, n.Name, key, $"reference to a missing id \"{id}\"");
        // While parsing there are no objects to point at, so a known id is as far as the check can
        // go.
        if (!apply || ids == null) return null;
        // Cannot miss for a parsed file: the build makes an object for every node, and so for
        // every id in the document's table.
        var obj = ids[id];
        if (t == typeof(SceneObject)) return obj;
        if (t == typeof(Transform)) return obj.Transform;
        // Takes the first component assignable to the member's type, on the object or below it, so
        // a member typed as a base class or interface of a component works here, unlike the exact
        // names in override keys.
        foreach (var c in obj.GetComponentsInChildren<Component>(includeInactive: true))
            if (t.IsInstanceOfType(c)) return c;
        var wrongKind = new SceneFileException(doc.File, n.Name, key, $"object \"{id}\" has no {t.Name}");
        if (doc.Collected == null) throw wrongKind;
        doc.Collected.Add(wrongKind);
        // Resolve then writes this null into the member, so a value from the template does not
        // survive; in a list it becomes a null element.
        return null;
    }

    /// <summary>A named value, or for a flags enum any mix of named bits.</summary>
    static bool IsEnumValue(Type t, object value)
    {
        if (Enum.IsDefined(t, value)) return true;
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return false;
        // Gathers the bits of all named values and refuses any other. With values 1, 2 and 4 known
        // is 7: 5 passes, while 8 leaves a bit over and fails. Zero passes for a flags enum even
        // without a name.
        long bits = System.Convert.ToInt64(value, CultureInfo.InvariantCulture), known = 0;
        foreach (var d in Enum.GetValues(t)) known |= System.Convert.ToInt64(d, CultureInfo.InvariantCulture);
        return (bits & ~known) == 0;
    }

    /// <summary>
    /// Reads an array of exactly count finite numbers. It returns null instead of throwing so that
    /// the caller can try another length, as colours do with four and then three.
    /// </summary>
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

    /// <summary>
    /// Reads "#RRGGBB" or "#RRGGBBAA" and reports failure instead of throwing.
    /// </summary>
    static bool TryHex(string s, out Color c)
    {
        c = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
        // Six digits are moved up one byte and given full alpha, so both forms unpack alike:
        // "#FF8000" becomes FF8000FF, giving red 1, green 128/255, blue 0 and alpha 1.
        if (s.Length == 7) x = (x << 8) | 0xFF;
        c = new Color(((x >> 24) & 0xFF) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Quotes short values as written, so 1e39 appears in the error as typed, and names arrays and
    /// objects only by kind to keep the message short. Line breaks inside a string are escaped when
    /// the exception formats its message.
    /// </summary>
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
