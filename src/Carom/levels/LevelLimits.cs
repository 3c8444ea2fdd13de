using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Templates;

namespace Carom.Levels;

/// <summary>
/// The bounds a level file must keep, far beyond anything a designer writes on purpose, so that a
/// slip (a scale of 1e9, a copied block a million times) is refused by the check instead of
/// taking the physics or the memory down once the level opens. A shipped level is about 2 KB with
/// 30 objects in a room 9 m wide.
/// </summary>
public static class LevelLimits
{
    public const int MaxFileBytes = 1024 * 1024;
    public const int MaxObjects = 2000;
    /// <summary>Figures are rebuilt as hundreds of atoms each; this is what makes a level heavy.</summary>
    public const int MaxFigures = 30;
    /// <summary>Metres from the level's origin, where an object is placed or ends up through its parents.</summary>
    public const float MaxCoordinate = 1000f;
    public const float MinScale = 0.001f, MaxScale = 100f, MaxWorldScale = 1000f;
    public const float MaxDegrees = 3600f;
    /// <summary>Bound of every number written into a float, double or vector field.</summary>
    public const double MaxFieldNumber = 10000;

    static string Num(double d) => d.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>Counts and pose bounds of the parsed file (everything known before building).</summary>
    internal static void Check(LevelLoader.LevelFile level)
    {
        int objects = 0, figures = 0;
        var isFigure = new Dictionary<string, bool>(StringComparer.Ordinal);
        var stack = new Stack<LevelLoader.Node>();
        stack.Push(level.Root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            objects++;
            if (n.Template != null)
            {
                if (!isFigure.TryGetValue(n.Template, out bool f)) isFigure[n.Template] = f = IsFigure(GameTemplates.Get(n.Template));
                if (f) figures++;
            }
            CheckPose(level.File, n);
            foreach (var c in n.Children) stack.Push(c);
        }
        if (objects > MaxObjects)
            throw new LevelFileException(level.File, level.Root.Name, null, $"has {objects} objects; a level holds at most {MaxObjects}");
        if (figures > MaxFigures)
            throw new LevelFileException(level.File, level.Root.Name, null, $"has {figures} figures (enemies, shooters and atomic props); a level holds at most {MaxFigures}");
    }

    static bool IsFigure(SceneObject template) =>
        template.GetComponentInChildren<AtomicCharacterCreator>(includeInactive: true) != null
        || template.GetComponentInChildren<Player>(includeInactive: true) != null
        || template.GetComponentInChildren<AtomicObject>(includeInactive: true) != null;

    static void CheckPose(string file, LevelLoader.Node n)
    {
        if (MaxAbs(n.Position) > MaxCoordinate)
            throw new LevelFileException(file, n.Name, "position", $"must lie between -{Num(MaxCoordinate)} and {Num(MaxCoordinate)} metres, not {Num(MaxAbs(n.Position))}");
        if (MaxAbs(n.Rotation) > MaxDegrees)
            throw new LevelFileException(file, n.Name, "rotation", $"must lie between -{Num(MaxDegrees)} and {Num(MaxDegrees)} degrees, not {Num(MaxAbs(n.Rotation))}");
        if (!n.ScaleGiven) return;
        foreach (float s in new[] { n.Scale.X, n.Scale.Y, n.Scale.Z })
            if (!(MathF.Abs(s) >= MinScale && MathF.Abs(s) <= MaxScale))
                throw new LevelFileException(file, n.Name, "scale", $"must lie between {Num(MinScale)} and {Num(MaxScale)} each way (or as much below zero), not {Num(s)}");
    }

    /// <summary>Where the built objects end up through their parents' poses.</summary>
    internal static void CheckWorld(string file, LevelLoader.Node n, SceneObject obj)
    {
        var t = obj.Transform;
        if (MaxAbs(t.Position) > MaxCoordinate)
            throw new LevelFileException(file, n.Name, "position", $"puts it {Num(MaxAbs(t.Position))} metres out in the world; objects stay within {Num(MaxCoordinate)}");
        if (MaxAbs(t.LossyScale) > MaxWorldScale)
            throw new LevelFileException(file, n.Name, "scale", $"makes it {Num(MaxAbs(t.LossyScale))} times its size in the world; objects stay within {Num(MaxWorldScale)}");
    }

    /// <summary>Refuses a number field's value (or any number of an array value) out of bounds.</summary>
    internal static void CheckFieldNumbers(string file, string obj, string key, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) CheckNumber(file, obj, key, v);
        else if (v.ValueKind == JsonValueKind.Array)
            foreach (var e in v.EnumerateArray())
                if (e.ValueKind == JsonValueKind.Number) CheckNumber(file, obj, key, e);
    }

    static void CheckNumber(string file, string obj, string key, JsonElement e)
    {
        if (!e.TryGetDouble(out double d)) d = double.PositiveInfinity;
        if (!(Math.Abs(d) <= MaxFieldNumber))
            throw new LevelFileException(file, obj, key, $"numbers in fields must lie between -{Num(MaxFieldNumber)} and {Num(MaxFieldNumber)}, not {d.ToString("0.#####E+00", CultureInfo.InvariantCulture)}");
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
