/*
 * Checks how an Animator turns a bone from a ProceduralClip: held offsets, sine swings, timed
 * accents, yielding to a dynamic body, and binding in clones. The tests build a two-object
 * skeleton with Rig, put it in the scene or clone it, advance time with Frames, then compare the
 * arm's local rotation with an expected one through AngleBetween. The clip is set before any frame
 * runs, and the runtime has to exist before the scene is created.
 */
using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so no clock or scene state carries
    /// over; Dispose shuts this runtime down afterwards.
    /// </summary>
    readonly Runtime rt = new(new RuntimeOptions { Headless = true });
    readonly Scene scene;

    public AnimatorTests() => scene = rt.Scenes.CreateEmpty("Anim");

    public void Dispose() => rt.Shutdown();

    void Frames(int n)
    {
        // The fixed step turns frame counts into exact times: 15 frames are 0.25 s.
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    // root → Arm (rest rotation: 10 degrees about y)
    (SceneObject root, Transform arm, Animator animator) Rig(ProceduralClip clip, ProceduralClip? accent = null)
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", root.Transform);
        // A rest rotation other than identity shows whether the animator composes with it or
        // overwrites it.
        arm.Transform.LocalRotation = MathUtil.Euler(0, 10, 0);
        arm.Transform.LocalPosition = new Vector3(0.2f, 1, 0);
        var animator = root.AddComponent<Animator>();
        animator.Clip = clip;
        animator.Accent = accent;
        return (root, arm.Transform, animator);
    }

    /// <summary>
    /// Takes the absolute dot product because q and -q are the same rotation, and clamps it because
    /// rounding just above 1 would make Acos return NaN. The angle is unsigned.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void HeldPose_IsLaidOnTopOfTheRestRotation()
    {
        var (root, arm, _) = Rig(new ProceduralClip("Aim", new BoneMotion("Arm") { Offset = new Vector3(-90, 0, 0) }));
        scene.Add(root);
        Frames(2);
        // The right-hand factor applies first, so the offset turns the arm within its rest frame;
        // swapping the factors gives a different pose.
        var expected = MathUtil.Euler(0, 10, 0) * MathUtil.Euler(-90, 0, 0);
        Assert.True(AngleBetween(expected, arm.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(0.2f, 1, 0), arm.LocalPosition);
    }

    [Fact]
    public void Swing_FollowsItsSine_AndStopsWhenDisabled()
    {
        var (root, arm, animator) = Rig(new ProceduralClip("Idle", new BoneMotion("Arm") { Amplitude = new Vector3(0, 0, 20), Frequency = 1f }));
        scene.Add(root);
        Frames(15);   // a quarter of a second: the swing is at its peak
        var rest = MathUtil.Euler(0, 10, 0);
        // Near its peak the sine is flat: one frame's phase error (6 degrees at 1 Hz) costs only
        // about 0.1 degrees of swing, well inside the tolerance.
        Assert.True(MathF.Abs(AngleBetween(rest, arm.LocalRotation) - 20f) < 0.5f);

        animator.Enabled = false;
        var frozen = arm.LocalRotation;
        Frames(10);
        Assert.Equal(frozen, arm.LocalRotation);
    }

    [Fact]
    public void ABoneWhoseBodyHasGoneDynamic_IsLeftToThePhysics()
    {
        var (root, arm, _) = Rig(new ProceduralClip("Idle", new BoneMotion("Arm") { Amplitude = new Vector3(30, 0, 0), Frequency = 2f }));
        var body = arm.SceneObject.AddComponent<Rigidbody>();
        arm.SceneObject.AddComponent<SphereCollider>().Radius = 0.1f;
        body.IsKinematic = true;
        scene.Add(root);
        Frames(5);
        body.IsKinematic = false;
        body.UseGravity = false;
        Frames(1);
        // It leaves the animation spinning; stop it so only the animator could turn it further.
        body.AngularVelocity = Vector3.Zero;
        Frames(1);
        var before = arm.LocalRotation;
        // Seven frames at 2 Hz are 84 degrees of phase, which would move a driven arm by more than
        // 20 degrees. A whole cycle of 30 frames would bring it back and hide the motion.
        Frames(7);
        Assert.True(AngleBetween(before, arm.LocalRotation) < 0.5f, $"turned {AngleBetween(before, arm.LocalRotation)} degrees");
    }

    [Fact]
    public void Accent_ComesNowAndThen_AndFadesBackToTheLoop()
    {
        var accent = new ProceduralClip("Taunt", new BoneMotion("Arm") { Offset = new Vector3(-120, 0, 0) }) { Length = 1f };
        var (root, arm, animator) = Rig(new ProceduralClip("Idle"), accent);
        // Equal bounds fix the wait at 0.5 s, so the one-second accent runs from about 0.5 s to
        // 1.5 s.
        animator.AccentIntervalMin = 0.5f;
        animator.AccentIntervalMax = 0.5f;
        scene.Add(root);
        var rest = MathUtil.Euler(0, 10, 0);

        Frames(20);   // 0.33 s: not yet
        Assert.False(animator.AccentPlaying);
        Assert.True(AngleBetween(rest, arm.LocalRotation) < 0.01f);
        Frames(40);   // 1.0 s: half-way through the taunt, at full weight
        Assert.True(animator.AccentPlaying);
        Assert.True(MathF.Abs(AngleBetween(rest, arm.LocalRotation) - 120f) < 2f);
        Frames(35);   // 1.58 s: over, back at rest
        Assert.False(animator.AccentPlaying);
        Assert.True(AngleBetween(rest, arm.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Clones_BindTheirOwnBones()
    {
        var (template, _, _) = Rig(new ProceduralClip("Aim", new BoneMotion("Arm") { Offset = new Vector3(-90, 0, 0) }));
        var a = rt.Instantiate(template);
        var b = rt.Instantiate(template);
        Frames(2);
        var expected = MathUtil.Euler(0, 10, 0) * MathUtil.Euler(-90, 0, 0);
        foreach (var o in new[] { a, b })
            Assert.True(AngleBetween(expected, o.Transform.Find("Arm")!.LocalRotation) < 0.01f);
        // The template was never added to the scene, so its arm must still hold the exact rest
        // rotation; a clone bound to the template's bone would have turned it.
        Assert.Equal(MathUtil.Euler(0, 10, 0), template.Transform.Find("Arm")!.LocalRotation);
    }
}
