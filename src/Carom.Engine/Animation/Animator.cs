using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Animation;

/// <summary>
/// Drives the local rotations of a character's bones from procedural clips, in the late part of the
/// frame: a looping base clip (idle breathing, an aiming pose) and, now and then, an accent one-shot
/// laid over it (a taunt). A bone whose rigid body has gone dynamic is left to the physics, so a
/// rag doll falls even while its animator still runs. Disabling the animator freezes the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The looping clip.</summary>
    public ProceduralClip? Clip;
    /// <summary>A one-shot laid over the loop at random intervals; none if null.</summary>
    public ProceduralClip? Accent;
    public float AccentIntervalMin = 5f;
    public float AccentIntervalMax = 10f;
    public float Speed = 1f;
    /// <summary>A clip of position and rotation keys moving one object (authored in level files),
    /// played from the start each time the animator is switched on; none if null.</summary>
    public KeyframeClip? Keys;

    Transform? keyTarget;
    Rigidbody? keyBody;
    Vector3 keyRestPosition;
    Quaternion keyRestRotation;
    float keyTime;

    // Per-instance binding, made on first use (clips are shared; bones are this animator's own).
    Transform[]? bones;
    Quaternion[]? restRotations;
    Vector3[]? restPositions;
    Rigidbody?[]? bodies;
    int[]? clipBone, accentBone;
    Vector3[]? angles, bobs;
    float time;
    float accentStart = -1f, nextAccent;
    uint seed;

    /// <summary>Seconds the animator has played.</summary>
    public float PlayTime => time;
    /// <summary>True while the accent one-shot is on.</summary>
    public bool AccentPlaying => accentStart >= 0f;

    /// <summary>Lays the accent over the loop now (a taunt on request).</summary>
    public void PlayAccent()
    {
        if (Accent != null) accentStart = time;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        bones = null;
        restRotations = null;
        restPositions = null;
        bodies = null;
        clipBone = accentBone = null;
        angles = bobs = null;
        time = 0f;
        accentStart = -1f;
        nextAccent = 0f;
        seed = 0;
        keyTarget = null;
        keyBody = null;
        keyTime = 0f;
    }

    protected override void OnEnable() => keyTime = 0f;

    protected override void LateUpdate()
    {
        if (Keys != null) PlayKeys();
        if (bones == null) Bind();
        time += Time.DeltaTime * Speed;
        var b = bones!;
        var ang = angles!;
        var bob = bobs!;
        Array.Clear(ang);
        Array.Clear(bob);
        if (Clip != null) Accumulate(Clip, clipBone!, time, 1f);
        if (Accent != null)
        {
            if (accentStart < 0f && time >= nextAccent) accentStart = time;
            if (accentStart >= 0f)
            {
                float at = time - accentStart;
                if (at >= Accent.Length)
                {
                    accentStart = -1f;
                    nextAccent = time + NextInterval();
                }
                else
                {
                    Accumulate(Accent, accentBone!, at, Accent.EnvelopeAt(at));
                }
            }
        }
        var rest = restRotations!;
        var restPos = restPositions!;
        var rbs = bodies!;
        for (int i = 0; i < b.Length; i++)
        {
            var body = rbs[i];
            // Physics owns a limb once it is dynamic.
            if (body != null && !body.IsDestroyed && !body.IsKinematic) continue;
            b[i].LocalRotation = rest[i] * MathUtil.Euler(ang[i]);
            if (bob[i] != Vector3.Zero || b[i].LocalPosition != restPos[i]) b[i].LocalPosition = restPos[i] + bob[i];
        }
    }

    void PlayKeys()
    {
        if (keyTarget == null)
        {
            keyTarget = Keys!.Target == null || Transform.SceneObject.Name == Keys.Target ? Transform : Transform.FindDeep(Keys.Target);
            if (keyTarget == null) { Keys = null; return; }
            keyRestPosition = keyTarget.LocalPosition;
            keyRestRotation = keyTarget.LocalRotation;
            keyBody = keyTarget.SceneObject.GetComponent<Rigidbody>();
        }
        keyTime += Time.DeltaTime * Speed;
        // Physics owns the object once its body is dynamic (a gate knocked loose falls).
        if (keyBody != null && !keyBody.IsDestroyed && !keyBody.IsKinematic) return;
        Keys!.Sample(keyTime, out var offset, out var turn);
        keyTarget.LocalPosition = keyRestPosition + offset;
        keyTarget.LocalRotation = keyRestRotation * turn;
    }

    void Accumulate(ProceduralClip clip, int[] map, float t, float weight)
    {
        if (weight <= 0f) return;
        var motions = clip.Motions;
        for (int m = 0; m < motions.Count; m++)
        {
            int bone = map[m];
            if (bone < 0) continue;
            angles![bone] += motions[m].AnglesAt(t) * weight;
            bobs![bone] += motions[m].BobAt(t) * weight;
        }
    }

    void Bind()
    {
        var list = new List<Transform>();
        clipBone = BindClip(Clip, list);
        accentBone = BindClip(Accent, list);
        bones = list.ToArray();
        restRotations = new Quaternion[bones.Length];
        restPositions = new Vector3[bones.Length];
        bodies = new Rigidbody?[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            restRotations[i] = bones[i].LocalRotation;
            restPositions[i] = bones[i].LocalPosition;
            bodies[i] = bones[i].SceneObject.GetComponent<Rigidbody>();
        }
        angles = new Vector3[bones.Length];
        bobs = new Vector3[bones.Length];
        if (seed == 0) seed = RuntimeOrNull?.Random.NextCosmeticSeed() ?? 0x9E3779B9u;
        nextAccent = NextInterval();
    }

    int[] BindClip(ProceduralClip? clip, List<Transform> list)
    {
        if (clip == null) return Array.Empty<int>();
        var map = new int[clip.Motions.Count];
        for (int m = 0; m < map.Length; m++)
        {
            var name = clip.Motions[m].Bone;
            var t = Transform.SceneObject.Name == name ? Transform : Transform.FindDeep(name);
            if (t == null) { map[m] = -1; continue; }
            int index = list.IndexOf(t);
            if (index < 0) { index = list.Count; list.Add(t); }
            map[m] = index;
        }
        return map;
    }

    // A private little generator: cosmetic timing must not draw from the game's seeded random source,
    // or the number of animators on screen would change what the game's own draws give.
    float NextInterval()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        float u = (seed & 0xFFFFFF) / (float)0x1000000;
        return AccentIntervalMin + u * MathF.Max(0f, AccentIntervalMax - AccentIntervalMin);
    }
}
