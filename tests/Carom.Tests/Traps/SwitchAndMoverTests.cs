/*
 * Checks traps that answer a hit and components that turn an object on their own. The tests build
 * scene objects, wire the component fields by hand, add them to Scene and run a frame before
 * acting. They then call the trigger or move method directly, with no bullet in flight, run
 * another frame and read bodies, colliders, materials and flags. Shown effects are counted by a
 * ShowCounter on an inactive child, so a count of 1 means the child was switched on once.
 */
using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Projectiles;
using Carom.Traps;

namespace Carom.Tests.Traps;

public sealed class SwitchAndMoverTests : TrapFixture
{
    /// <summary>
    /// The object is returned outside the scene, so the caller can attach and wire the switch first
    /// and must then call Scene.Add itself.
    /// </summary>
    SceneObject SwitchObject(string name)
    {
        var o = new SceneObject(name) { LayerName = "Obstacle" };
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Kinematic and without gravity, the body hangs where it is put until a switch flips both
    /// flags. Unlike SwitchObject, this helper adds its object to the scene.
    /// </summary>
    Rigidbody HeldBody(Vector3 at)
    {
        var o = new SceneObject("Weight");
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        Scene.Add(o);
        return rb;
    }

    /// <summary>
    /// Hangs a feedback with a single shake step under the switch, so the fixture's Shakes tells
    /// how often the switch played it.
    /// </summary>
    Feedbacks Counted(SceneObject o) => new SceneObject("Feedback", o.Transform).AddComponent<Feedbacks>().Add(FeedbackStep.Shake(0.1f, 0.1f));

    /// <summary>
    /// Both kinds run through the same assertions; they differ in the trigger method and in the
    /// model, which is handed to the wreck switch alone.
    /// </summary>
    [Theory]
    [InlineData("drop")]
    [InlineData("wreck")]
    public void DropAndWreckSwitches_ReleaseTheirBodyOnce_AndCanNoLongerBeHit(string kind)
    {
        var o = SwitchObject(kind);
        var held = HeldBody(new Vector3(0, 5, 0));
        var effect = Watched(o, "Effect");
        var model = new SceneObject("Model", o.Transform);
        // The two switches name their trigger methods differently, so a delegate lets the rest of
        // the test serve both.
        Action hit;
        if (kind == "drop")
        {
            var s = o.AddComponent<ObstacleDropTrigger>();
            s.Effect = effect.SceneObject; s.ObstacleDropRigidbody = held; s.TriggerFeedback = Counted(o);
            hit = s.TriggerDrop;
        }
        else
        {
            var s = o.AddComponent<ObstacleWreckTrigger>();
            s.Effect = effect.SceneObject; s.ObstacleDropRigidbody = held; s.Model = model; s.TriggerFeedback = Counted(o);
            hit = s.TriggerWreck;
        }
        Scene.Add(o);
        Frames(1);
        hit();
        Frames(1);
        Assert.False(held.IsKinematic);
        Assert.True(held.UseGravity);
        // The collider must be gone, not just ignored: without it nothing can strike the switch
        // again.
        Assert.False(o.GetComponent<BoxCollider>().Exists());
        Assert.Equal(1, effect.Shown);
        // The drop switch never receives the model, so it stays active there; the wreck switch has
        // to hide it.
        Assert.Equal(kind != "wreck", model.ActiveSelf);

        // A second hit (a bullet, then a beam) does nothing more.
        held.IsKinematic = true;
        hit();
        Frames(1);
        // The body was made kinematic again by hand, so a second release would show here as false.
        Assert.True(held.IsKinematic);
        Assert.Equal(1, effect.Shown);
        Assert.Equal(1, Shakes);
    }

    [Fact]
    public void AnimatorSwitch_StartsItsAnimator_AndLightsItsButtonOnlyWhenBothAreSet()
    {
        var lit = new Material(Color.FromHex("#FFEE55"));
        var unlit = new Material(Color.FromHex("#333333"));
        // Builds one switch with its own button and gate. The button starts unlit and the animator
        // disabled, so any change seen later comes from the trigger. The button object exists even
        // when withButton is false; the switch is just not told about it.
        ObstacleAnimatorTrigger Make(bool withMaterial, bool withButton, out MeshRenderer button, out Animator animator)
        {
            var o = SwitchObject("AnimatorSwitch");
            button = new SceneObject("Button", o.Transform).AddComponent<MeshRenderer>();
            button.Material = unlit;
            var gate = new SceneObject("Gate");
            animator = gate.AddComponent<Animator>();
            animator.Enabled = false;
            Scene.Add(gate);
            var s = o.AddComponent<ObstacleAnimatorTrigger>();
            s.ObstacleDropAnimator = animator;
            if (withMaterial) s.TurnedOnMaterial = lit;
            if (withButton) s.Button = button;
            Scene.Add(o);
            return s;
        }
        var both = Make(true, true, out var b1, out var a1);
        // One of the two settings is missing in each of the next two switches, and neither may
        // throw or touch its button.
        var noMaterial = Make(false, true, out var b2, out var a2);
        var noButton = Make(true, false, out var b3, out var a3);
        Frames(1);
        both.TriggerDrop(); noMaterial.TriggerDrop(); noButton.TriggerDrop();
        Frames(1);

        Assert.Same(lit, b1.Material);
        Assert.Same(unlit, b2.Material);
        Assert.Same(unlit, b3.Material);
        // Starting the animator does not depend on the button: all three gates run, including the
        // two whose buttons stayed unlit.
        Assert.True(a1.Enabled && a2.Enabled && a3.Enabled);
        Assert.False(both.GetComponent<BoxCollider>().Exists());
    }

    [Fact]
    public void Move_PushesTowardThePoint_HarderTheFartherItIs_EveryCall_AndAZeroPowerOnlyShows()
    {
        // Gravity is off and the body is dynamic, so its velocity comes from Move and not from
        // falling.
        ObstacleMove Block(Vector3 at, float movePower, out Rigidbody rb, out ShowCounter effect)
        {
            var o = new SceneObject("Block") { LayerName = "Obstacle" };
            o.Transform.LocalPosition = at;
            o.AddComponent<BoxCollider>();
            rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            var m = o.AddComponent<ObstacleMove>();
            m.movePower = movePower;
            effect = Watched(o, "Effect");
            m.Effect = effect.SceneObject;
            Scene.Add(o);
            return m;
        }
        // The blocks stand 10 apart in y, too far to touch, and each is later pushed along x at
        // its own height.
        var near = Block(new Vector3(0, 0, 0), 100f, out var nearRb, out _);
        var far = Block(new Vector3(0, 10, 0), 100f, out var farRb, out _);
        var idle = Block(new Vector3(0, 20, 0), 0f, out var idleRb, out var idleEffect);
        Frames(1);
        near.Move(new Vector3(-1, 0, 0));
        far.Move(new Vector3(-3, 10, 0));
        idle.Move(new Vector3(-3, 20, 0));
        Frames(1);

        Assert.True(nearRb.Velocity.X < 0f);
        // The targets lie 1 and 3 units away with equal power, so the speeds must stand as 3 / 1 =
        // 3.
        Assert.Equal(3f, farRb.Velocity.X / nearRb.Velocity.X, 2);
        Assert.Equal(0f, nearRb.Velocity.Y, 3);
        Assert.Equal(Vector3.Zero, idleRb.Velocity);
        // With zero power the block stays at rest, yet its effect still appears.
        Assert.Equal(1, idleEffect.Shown);

        float before = nearRb.Velocity.X;
        // The target is set from the current position, so the distance is 1 again and the second
        // push equals the first. Velocities are negative here: from -v to about -2v, which is
        // below the -1.5v limit. A Move that worked only once would stay near -v and fail.
        near.Move(near.Transform.Position + new Vector3(-1, 0, 0));
        Frames(1);
        Assert.True(nearRb.Velocity.X < before * 1.5f);
    }

    /// <summary>Each trap a bullet can set off does its own thing when the bullet reports the hit.</summary>
    [Fact]
    public void EveryTrap_AnswersTheBulletWithItsOwnAction()
    {
        var o = SwitchObject("Traps");
        var held = HeldBody(new Vector3(0, 9, 0));
        var gate = new SceneObject("Gate");
        var animator = gate.AddComponent<Animator>();
        animator.Enabled = false;
        Scene.Add(gate);
        // One object serves as effect and model for several traps. They may switch it against each
        // other, which does no harm because the test reads flags and not visibility.
        var fx = new SceneObject("Effect", o.Transform);
        // Listed by rising BulletTrapOrder; the assertions below rely on these positions, so a new
        // trap must be placed to match both the numbers and the casts.
        var traps = new IBulletTrap[]
        {
            o.AddComponent(new ObstacleTNT { Model = fx, Effect = fx }),
            o.AddComponent(new ObstacleWood { Model = fx }),
            o.AddComponent(new ObstacleCube()),
            o.AddComponent(new ObstacleDropTrigger { Effect = fx, ObstacleDropRigidbody = held }),
            o.AddComponent(new ObstacleAnimatorTrigger { ObstacleDropAnimator = animator }),
            o.AddComponent(new ObstacleWreckTrigger { Effect = fx, Model = fx, ObstacleDropRigidbody = held }),
            o.AddComponent(new VacoomTrigger { Effect = fx }),
            o.AddComponent(new MagnetTrigger { Effect = fx }),
        };
        Scene.Add(o);
        Frames(1);
        // Calls the traps one by one, whereas a flying bullet sets off just the first in order on
        // the object it strikes.
        foreach (var t in traps) t.OnBulletHit(Vector3.Zero);

        // Order numbers are not array positions: 4 is absent, so traps[3] carries 5.
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7, 8, 9 }, traps.Select(t => t.BulletTrapOrder));
        // The interface has no common "done" flag, so each trap is cast by its position to read
        // its own.
        var set = new[]
        {
            ((ObstacleTNT)traps[0]).IsExploded, ((ObstacleWood)traps[1]).IsExploded, ((ObstacleCube)traps[2]).IsExploded,
            ((ObstacleDropTrigger)traps[3]).IsDropped, ((ObstacleAnimatorTrigger)traps[4]).IsDropped,
            ((ObstacleWreckTrigger)traps[5]).IsDropped, ((VacoomTrigger)traps[6]).IsDropped, ((MagnetTrigger)traps[7]).IsDropped,
        };
        Assert.All(set, Assert.True);
    }

    /// <summary>
    /// The turn is 90 degrees per frame, not per second: after one frame +Z points along +X, after
    /// two along -Z.
    /// </summary>
    [Fact]
    public void Rotator_TurnsByItsAnglesEveryFrame_AndLookAtCamera_FacesTheCameraMirrored()
    {
        var spin = new SceneObject("Spin");
        spin.AddComponent<Rotator>().RotationDirection = new Vector3(0, 90, 0);
        var still = new SceneObject("Still");
        // Left at its default direction, a Rotator must not turn its object.
        still.AddComponent<Rotator>();
        var sign = new SceneObject("Sign");
        sign.Transform.LocalPosition = new Vector3(3, 0, 0);
        sign.AddComponent<LookAtCamera>();
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        Scene.Add(spin); Scene.Add(still); Scene.Add(sign); Scene.Add(cam);

        Frames(1);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, spin.Transform.Rotation).X, 3);
        Frames(1);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, spin.Transform.Rotation).Z, 3);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);

        Assert.Equal(new Vector3(-1, 1, 1), sign.Transform.LocalScale);
        AssertFaces(sign, cam);
        // Moving the camera proves that the facing is worked out anew and not just once at the
        // start.
        cam.Transform.LocalPosition = new Vector3(-5, 4, -8);
        Frames(1);
        AssertFaces(sign, cam);
        // The x scale must still be -1: a mirror applied again on the second frame would flip it
        // back to 1.
        Assert.Equal(new Vector3(-1, 1, 1), sign.Transform.LocalScale);

        // Compares the object's +Z with the direction to the camera; a dot product above 0.999
        // allows about 2.5 degrees of error. It uses rotation alone, so the mirrored scale plays
        // no part.
        static void AssertFaces(SceneObject o, SceneObject cam)
        {
            var want = Vector3.Normalize(cam.Transform.Position - o.Transform.Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation)), want) > 0.999f);
        }
    }
}
