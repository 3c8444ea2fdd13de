using System.Numerics;
using Carom.Engine.Kits;

namespace Carom.Engine.Animation;

/// <summary>
/// One key of a <see cref="KeyframeClip"/>: where the object stands <see cref="Time"/> seconds into
/// the clip, as offsets from its rest pose (the local pose it had when the clip first played).
/// <see cref="Ease"/> shapes the way in from the previous key. A key that leaves out the position
/// or the rotation keeps that part moving between the keys around it that give one.
/// </summary>
public sealed class TransformKey
{
    public float Time;
    /// <summary>Local position offset from the rest position, or none.</summary>
    public Vector3? Position;
    /// <summary>Euler angles in degrees turned from the rest rotation, or none.</summary>
    public Vector3? Rotation;
    public Ease Ease = Ease.Linear;
}

/// <summary>
/// A clip of position and rotation keys for one object (a gate that swings down, a platform that
/// slides away), authored in level files. Shared, read-only data: each <see cref="Animator"/> binds
/// it to its own object. Before the first key the object holds the first key's pose; after the
/// last it holds the last one's, unless the clip loops.
/// </summary>
public sealed class KeyframeClip
{
    /// <summary>The keys, in time order.</summary>
    public List<TransformKey> Keys = new();
    /// <summary>Starts over after the last key.</summary>
    public bool Loop;
    /// <summary>The object the clip moves: a name searched below the animator's object; none for
    /// the animator's own object.</summary>
    public string? Target;

    /// <summary>Seconds from the start to the last key.</summary>
    public float Length => Keys.Count > 0 ? Keys[^1].Time : 0f;

    /// <summary>The position offset and the turn at <paramref name="t"/> seconds.</summary>
    public void Sample(float t, out Vector3 position, out Quaternion rotation)
    {
        if (Loop && Length > 0f)
        {
            t %= Length;
            if (t < 0f) t += Length;
        }
        position = Channel(t, rotationChannel: false);
        rotation = Engine.Core.MathUtil.Euler(Channel(t, rotationChannel: true));
    }

    /// <summary>One channel between the keys that give it, eased by the later key. Euler angles are
    /// blended as numbers, so keys of 0 then 270 degrees turn three quarters round, as written.</summary>
    Vector3 Channel(float t, bool rotationChannel)
    {
        int before = -1, after = -1;
        for (int i = 0; i < Keys.Count; i++)
        {
            var v = rotationChannel ? Keys[i].Rotation : Keys[i].Position;
            if (v == null) continue;
            if (Keys[i].Time <= t) before = i;
            else { after = i; break; }
        }
        if (before < 0 && after < 0) return Vector3.Zero;
        Vector3 Value(int i) => (rotationChannel ? Keys[i].Rotation : Keys[i].Position)!.Value;
        if (after < 0) return Value(before);
        if (before < 0) return Value(after);
        float span = Keys[after].Time - Keys[before].Time;
        float u = span > 0f ? (t - Keys[before].Time) / span : 1f;
        return Vector3.Lerp(Value(before), Value(after), Easing.Evaluate(Keys[after].Ease, u));
    }
}
