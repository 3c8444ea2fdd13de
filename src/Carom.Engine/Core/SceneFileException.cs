/*
 * Joins the parts of a scene file mistake into a one-line message, leaving out an unknown object
 * or field, and keeps each part as given in a property. File a.json, object Door and field scale
 * give: a.json: object "Door": field "scale": the problem.
 */
namespace Carom.Engine.Core;

/// <summary>A mistake in a scene file: which file, which object, which field, and what is wrong.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectName, string? field, string problem)
        : base(Format(file, objectName, field, problem))
    {
        File = file;
        ObjectName = objectName;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectName { get; }
    public string? Field { get; }
    public string Problem { get; }

    static string Format(string file, string? obj, string? field, string problem)
    {
        var s = file;
        if (obj != null) s += $": object \"{obj}\"";
        if (field != null) s += $": field \"{field}\"";
        return Carom.Engine.Core.MessageText.OneLine(s + ": " + problem);
    }
}
