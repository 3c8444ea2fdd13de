using Carom.Characters;
using Carom.Engine.Core;

namespace Carom.Levels;

/// <summary>
/// What the game adds to the scene file's bounds: a level file's size, and its figures, which are
/// rebuilt as hundreds of atoms each and so are what makes a level heavy (a level of 1,000 enemies
/// took 41 s and 1.3 GB for 300 frames). A shipped level is about 2 KB with at most 5 figures.
/// </summary>
public static class LevelLimits
{
    public const int MaxFileBytes = 1024 * 1024;
    public const int MaxFigures = 30;

    /// <summary>Refuses a level with more figures than <see cref="MaxFigures"/>.</summary>
    internal static void CheckFigures(SceneFile doc, TemplateRegistry templates)
    {
        int figures = 0;
        var isFigure = new Dictionary<string, bool>(StringComparer.Ordinal);
        var stack = new Stack<SceneFile.Node>();
        stack.Push(doc.Root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.Template != null)
            {
                if (!isFigure.TryGetValue(n.Template, out bool f)) isFigure[n.Template] = f = IsFigure(templates.Get(n.Template));
                if (f) figures++;
            }
            foreach (var c in n.Children) stack.Push(c);
        }
        if (figures > MaxFigures)
            throw new SceneFileException(doc.File, doc.Root.Name, null, $"has {figures} figures (enemies, shooters and atomic props); a level holds at most {MaxFigures}");
    }

    static bool IsFigure(SceneObject template) =>
        template.GetComponentInChildren<AtomicCharacterCreator>(includeInactive: true) != null
        || template.GetComponentInChildren<Player>(includeInactive: true) != null
        || template.GetComponentInChildren<AtomicObject>(includeInactive: true) != null;
}
