/*
 * Checks keyframe clips twice: sampled directly against easing formulas, and played by an Animator
 * on a hinge whose child carries a kinematic body. The second test steps a headless runtime,
 * enables the animator late, and then checks the transforms and the physics queries, so that the
 * pose and the collider must agree.
 */
using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Animation;

public sealed class KeyframeClipTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Headless = true });
    readonly Scene scene;

    public KeyframeClipTests() => scene = rt.Scenes.CreateEmpty("Keys");

    public void Dispose() => rt.Shutdown();

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>A gate that swings down 90 degrees over 0.6 s and a slide that moves 2 m with an ease
    /// out, each between keys that give only their own channel.</summary>
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(1.5f)]
    public void Sample_EasesEachChannelBetweenItsKeys_AndHoldsTheEnds(float t)
    {
        // Position is keyed at 0 and 0.3 s, rotation at 0 and 0.6 s. The middle key gives no
        // rotation, so the swing must run straight across it.
        var clip = new KeyframeClip
        {
            Keys =
            {
                new TransformKey { Time = 0f, Rotation = Vector3.Zero, Position = Vector3.Zero },
                new TransformKey { Time = 0.3f, Position = new Vector3(2, 0, 0), Ease = Ease.OutQuad },
                new TransformKey { Time = 0.6f, Rotation = new Vector3(0, 0, -90), Ease = Ease.InQuad },
            },
        };
        clip.Sample(t, out var pos, out var rot);
        // The ease comes from the key being approached. At t = 0.15 the slide is half-way, 0.75 *
        // 2 = 1.5, and the swing a quarter through, 0.0625 * 90 = 5.625 degrees. The Min holds the
        // last value beyond a channel's final key, as at 1.5 s.
        float slide = Easing.Evaluate(Ease.OutQuad, Math.Min(t / 0.3f, 1f)) * 2f;
        float swing = Easing.Evaluate(Ease.InQuad, Math.Min(t / 0.6f, 1f)) * 90f;
        Assert.Equal(slide, pos.X, 4);
        Assert.Equal(swing, AngleBetween(rot, Quaternion.Identity), 2);
    }

    [Fact]
    public void AnAnimatorAuthoredOff_StartsItsKeysFromItsRestPoseWhenSwitchedOn_AndDrivesItsKinematicBody()
    {
        var hinge = new SceneObject("Hinge");
        hinge.Transform.LocalPosition = new Vector3(1, 3, 0);
        var gate = new SceneObject("Gate", hinge.Transform);
        // At rest the one-metre box spans x 1 to 2 at height 3, with one end on the hinge.
        gate.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        gate.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 0.2f) });
        gate.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var animator = hinge.AddComponent<Animator>();
        animator.Keys = new KeyframeClip
        {
            Keys =
            {
                new TransformKey { Time = 0f, Rotation = Vector3.Zero },
                new TransformKey { Time = 0.6f, Rotation = new Vector3(0, 0, -90) },
            },
        };
        animator.Enabled = false;
        scene.Add(hinge);
        // Half a second passes while disabled; if that time counted, the keys would be nearly over
        // when the animator is switched on.
        Frames(30);
        Assert.Equal(Quaternion.Identity, hinge.Transform.LocalRotation);

        animator.Enabled = true;
        Frames(60);
        // Swung down about its hinge: the gate hangs under it.
        Assert.Equal(90f, AngleBetween(hinge.Transform.LocalRotation, Quaternion.Identity), 1);
        // Turning the offset (0.5, 0, 0) by -90 degrees about z gives (0, -0.5, 0), hence 2.5
        // below the hinge's 3.
        Assert.Equal(new Vector3(1, 2.5f, 0), gate.Transform.Position, new Vector3Comparer(1e-3f));
        // Its kinematic body followed: the collider is found where the gate now hangs, not where it stood.
        var found = new List<Collider>();
        // The hanging box spans y 2 to 3 at x 1, so this probe lies inside it; the next probe lies
        // only inside the resting box.
        Carom.Engine.Physics.Physics.OverlapSphere(new Vector3(1, 2.2f, 0), 0.05f, found);
        Assert.Contains(gate.GetComponent<BoxCollider>(), found);
        Carom.Engine.Physics.Physics.OverlapSphere(new Vector3(1.8f, 3, 0), 0.05f, found);
        Assert.Empty(found);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
