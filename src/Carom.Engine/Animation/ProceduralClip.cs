using System.Numerics;

namespace Carom.Engine.Animation;

/// <summary>
/// One bone's motion in a procedural clip: a held pose plus a sine swing, both as Euler angles in
/// degrees on top of the bone's rest rotation (z, then x, then y, like the transform's angles).
/// </summary>
public sealed class BoneMotion
{
    public BoneMotion(string bone) => Bone = bone;

    /// <summary>The bone's object: a name searched below the animator's object, depth-first.</summary>
    public string Bone { get; }
    /// <summary>Held Euler offset, degrees.</summary>
    public Vector3 Offset { get; init; }
    /// <summary>Swing amplitude per axis, degrees.</summary>
    public Vector3 Amplitude { get; init; }
    /// <summary>Swings per second.</summary>
    public float Frequency { get; init; } = 1f;
    /// <summary>Phase of the swing, in cycles (0..1).</summary>
    public float Phase { get; init; }
    /// <summary>A local position bob, added to the rest position (breathing, a bounce).</summary>
    public Vector3 Bob { get; init; }

    internal Vector3 AnglesAt(float t)
    {
        float s = MathF.Sin((t * Frequency + Phase) * MathF.Tau);
        return Offset + Amplitude * s;
    }

    internal Vector3 BobAt(float t)
    {
        if (Bob == Vector3.Zero) return Vector3.Zero;
        return Bob * MathF.Sin((t * Frequency + Phase) * MathF.Tau);
    }
}

/// <summary>
/// A clip made of formulas instead of keys: every bone it names swings on a sine around a held pose.
/// A looping clip plays for ever; a clip with a <see cref="Length"/> is a one-shot whose weight rises
/// and falls smoothly over that length (a taunt laid over the idle). Clips are shared, read-only data;
/// each <see cref="Animator"/> binds the bone names to its own objects.
/// </summary>
public sealed class ProceduralClip
{
    public ProceduralClip(string name, params BoneMotion[] motions)
    {
        Name = name;
        Motions = motions;
    }

    public string Name { get; }
    public IReadOnlyList<BoneMotion> Motions { get; }
    /// <summary>Seconds of a one-shot; 0 for a looping clip.</summary>
    public float Length { get; init; }

    /// <summary>The weight of a one-shot at time t into it: 0 at both ends, 1 in the middle.</summary>
    internal float EnvelopeAt(float t)
    {
        if (Length <= 0f) return 1f;
        if (t <= 0f || t >= Length) return 0f;
        float s = MathF.Sin(t / Length * MathF.PI);
        return s * s;
    }
}
