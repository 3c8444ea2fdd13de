using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Carom.Engine.Core;

/// <summary>
/// The bounds a scene file must keep, far beyond anything a designer writes on purpose, so that a
/// slip (a scale of 1e9, a block copied a million times) is refused by the check instead of taking
/// the physics or the memory down once the scene opens. A shipped level is about 2 KB with 30
/// objects in a room 9 m wide.
/// </summary>
public static class SceneFileLimits
{
    public const int MaxObjects = 2000;
    /// <summary>Metres from the scene's origin, where an object is placed or ends up through its parents.</summary>
    public const float MaxCoordinate = 1000f;
    public const float MinScale = 0.001f, MaxScale = 100f, MaxWorldScale = 1000f;
    public const float MaxDegrees = 3600f;
    /// <summary>Bound of every number written into a float, double, vector or colour field.</summary>
    public const double MaxFieldNumber = 10000;

    static string Num(double d) => d.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>The object count and every object's pose as written.</summary>
    internal static void Check(SceneFile doc)
    {
        int objects = 0;
        var stack = new Stack<SceneFile.Node>();
        stack.Push(doc.Root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            objects++;
            CheckPose(doc.File, n);
            foreach (var c in n.Children) stack.Push(c);
        }
        if (objects > MaxObjects)
            throw new SceneFileException(doc.File, doc.Root.Name, null, $"has {objects} objects; a scene file holds at most {MaxObjects}");
    }

    static void CheckPose(string file, SceneFile.Node n)
    {
        if (MaxAbs(n.Position) > MaxCoordinate)
            throw new SceneFileException(file, n.Name, "position", $"must lie between -{Num(MaxCoordinate)} and {Num(MaxCoordinate)} metres, not {Num(MaxAbs(n.Position))}");
        if (MaxAbs(n.Rotation) > MaxDegrees)
            throw new SceneFileException(file, n.Name, "rotation", $"must lie between -{Num(MaxDegrees)} and {Num(MaxDegrees)} degrees, not {Num(MaxAbs(n.Rotation))}");
        if (!n.ScaleGiven) return;
        foreach (float s in new[] { n.Scale.X, n.Scale.Y, n.Scale.Z })
            if (!(MathF.Abs(s) >= MinScale && MathF.Abs(s) <= MaxScale))
                throw new SceneFileException(file, n.Name, "scale", $"must lie between {Num(MinScale)} and {Num(MaxScale)} each way (or as much below zero), not {Num(s)}");
    }

    /// <summary>Where a built object ends up through its parents' poses.</summary>
    internal static void CheckWorld(string file, SceneFile.Node n, SceneObject obj)
    {
        var t = obj.Transform;
        if (MaxAbs(t.Position) > MaxCoordinate)
            throw new SceneFileException(file, n.Name, "position", $"puts it {Num(MaxAbs(t.Position))} metres out in the world; objects stay within {Num(MaxCoordinate)}");
        if (MaxAbs(t.LossyScale) > MaxWorldScale)
            throw new SceneFileException(file, n.Name, "scale", $"makes it {Num(MaxAbs(t.LossyScale))} times its size in the world; objects stay within {Num(MaxWorldScale)}");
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
            throw new SceneFileException(file, obj, key, $"numbers in fields must lie between -{Num(MaxFieldNumber)} and {Num(MaxFieldNumber)}, not {d.ToString("0.#####E+00", CultureInfo.InvariantCulture)}");
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
