using System.Reflection;
using Carom.Engine.Core;

namespace Carom.Levels;

/// <summary>
/// The level check's last pass: every component field marked <see cref="RequiredReferenceAttribute"/>
/// must point at something once the level is built (an array at least one thing, and nothing
/// unset in it). A field whose reference was already reported as the wrong kind is not reported again.
/// </summary>
internal static class RequiredReferences
{
    public static void Check(string file, SceneObject root, List<SceneFileException> problems)
    {
        var reported = new HashSet<(string?, string?)>();
        foreach (var e in problems) reported.Add((e.ObjectName, e.Field));
        foreach (var comp in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var type = comp.GetType();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.GetCustomAttribute<RequiredReferenceAttribute>() == null) continue;
                var key = type.Name + "." + f.Name;
                var obj = comp.SceneObject.Name;
                if (reported.Contains((obj, key))) continue;
                var problem = Missing(f.GetValue(comp));
                if (problem != null) problems.Add(new SceneFileException(file, obj, key, problem));
            }
        }
    }

    static string? Missing(object? value) => value switch
    {
        null => "required reference is not set",
        SceneObject o when o.IsDestroyed => "required reference is not set",
        Component c when c.IsDestroyed => "required reference is not set",
        Array a when a.Length == 0 => "required references: the list is empty",
        Array a when HasGap(a) => "required references: an entry is not set",
        _ => null,
    };

    static bool HasGap(Array a)
    {
        foreach (var x in a) if (x == null) return true;
        return false;
    }
}
