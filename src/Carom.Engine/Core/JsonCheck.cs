using System.Text.Json;

namespace Carom.Engine.Core;

/// <summary>
/// What the JSON parser lets through but a hand-written file must not hold: a key given twice in
/// one object (the reader would quietly keep one of the two) and text that is not Unicode (a lone
/// surrogate escape such as "\ud800" parses, then throws when the string is read). Run it on a
/// parsed document before reading any of it.
/// </summary>
public static class JsonCheck
{
    /// <summary>The first mistake: where it is (keys and "[index]" from the top) and what is wrong.</summary>
    public sealed record Problem(IReadOnlyList<string> Path, string What)
    {
        /// <summary>The path written as the file's author reads it, e.g. root.children[2].fields.</summary>
        public string Where => Describe(Path);
    }

    public static Problem? Find(JsonElement root)
    {
        var path = new List<string>();
        return Walk(root, path);
    }

    public static string Describe(IReadOnlyList<string> path)
    {
        if (path.Count == 0) return "the top";
        var sb = new System.Text.StringBuilder();
        foreach (var s in path)
        {
            if (s.StartsWith('[')) sb.Append(s);
            else
            {
                if (sb.Length > 0) sb.Append('.');
                sb.Append(s);
            }
        }
        return sb.ToString();
    }

    /// <summary>A string's value, or null when it is not Unicode text.</summary>
    public static string? TryGetString(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The message for text that is not Unicode.</summary>
    public const string NotUnicode = "holds text that is not Unicode (a lone surrogate escape such as \\ud800)";

    static Problem? Walk(JsonElement e, List<string> path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return TryGetString(e) == null ? new Problem(path.ToArray(), NotUnicode) : null;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Add($"[{i++}]");
                    var p = Walk(item, path);
                    path.RemoveAt(path.Count - 1);
                    if (p != null) return p;
                }
                return null;
            }
            case JsonValueKind.Object:
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var prop in e.EnumerateObject())
                {
                    string name;
                    try { name = prop.Name; }
                    catch (InvalidOperationException)
                    {
                        path.Add("(a key)");
                        return new Problem(path.ToArray(), NotUnicode);
                    }
                    path.Add(name);
                    if (!seen.Add(name)) return new Problem(path.ToArray(), "given twice (a key appears once in an object)");
                    var p = Walk(prop.Value, path);
                    path.RemoveAt(path.Count - 1);
                    if (p != null) return p;
                }
                return null;
            }
            default:
                return null;
        }
    }
}
