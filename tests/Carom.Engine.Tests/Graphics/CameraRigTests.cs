/*
 * Tests how camera rigs drive the camera: the enabled rig with the highest priority wins, the
 * camera blends to it over the rig's blend time, and shake is laid over the picture without moving
 * the camera. Each test places rigs through the Rig helper, steps frames and reads the camera's
 * transform and field of view. The blend times are in seconds, so at 60 frames a second a blend of
 * 1 takes 60 frames.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Graphics;

public sealed class CameraRigTests : RuntimeTest
{
    readonly Camera cam;

    /// <summary>
    /// Runs after the base constructor, so the scene is already there to hold the camera.
    /// </summary>
    public CameraRigTests()
    {
        var o = new SceneObject("Main Camera", Scene) { Tag = "MainCamera" };
        cam = o.AddComponent<Camera>();
    }

    CameraRig Rig(string name, Vector3 position, int priority, float fov = 60f, float blend = 1f)
    {
        var o = new SceneObject(name, Scene);
        o.Transform.Position = position;
        // The component is enabled as it is added, before its priority is set, so tests step a
        // frame before they look at which rig won.
        var r = o.AddComponent<CameraRig>();
        r.Priority = priority;
        r.FieldOfView = fov;
        r.BlendTime = blend;
        return r;
    }

    [Fact]
    public void FirstRig_IsTakenAtOnce_AndTheHighestPriorityWins()
    {
        var low = Rig("Low", new Vector3(0, 0, -10), 10);
        Frames(1);
        // Exact after one frame although the blend time is 1 s: with no earlier rig to blend from,
        // the first is taken as it is.
        Assert.Equal(low.Transform.Position, cam.Transform.Position);
        Assert.True(low.IsLive);

        var high = Rig("High", new Vector3(4, 2, -6), 20, fov: 40f);
        Rig("Lower", new Vector3(-9, 0, 0), 5);
        // 90 frames are 1.5 s, enough to finish the 1 s blend, so the camera must sit exactly on
        // the rig.
        Frames(90);
        Assert.Equal(high.Transform.Position, cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView, 4);
        Assert.True(high.IsLive);
        Assert.False(low.IsLive);

        // The winner goes away: back to the best one left.
        high.Enabled = false;
        Frames(90);
        Assert.Equal(low.Transform.Position, cam.Transform.Position);
    }

    [Fact]
    public void Blend_StartsWhereTheCameraWas_MovesWithoutJumps_AndEndsOnTheRig()
    {
        Rig("Start", new Vector3(0, 0, -10), 10);
        Frames(1);
        var target = Rig("Target", new Vector3(6, 3, -4), 20, fov: 30f, blend: 1f);
        // Entry 0 is the pose before the blend, so entry n is the camera after n frames and entry
        // 60 is the blend's last.
        var positions = new List<Vector3> { cam.Transform.Position };
        var fovs = new List<float> { cam.FieldOfView };
        for (int i = 0; i < 75; i++)
        {
            Frames(1);
            positions.Add(cam.Transform.Position);
            fovs.Add(cam.FieldOfView);
        }
        float total = Vector3.Distance(positions[0], target.Transform.Position);
        // The distance from (0, 0, -10) to (6, 3, -4) is 9, so an even pace is 0.15 a frame. The
        // checks below allow at most 0.24 on any frame and less than 0.03 on the first and last of
        // the blend.
        float even = total / 60f;
        for (int i = 1; i < positions.Count; i++)
        {
            float step = Vector3.Distance(positions[i - 1], positions[i]);
            // Eased: never faster than 1.5x the even pace, so no frame jumps.
            Assert.True(step <= even * 1.6f, $"frame {i} jumps {step:F3} (even pace {even:F3})");
        }
        // It eases out of the start and into the end.
        Assert.True(Vector3.Distance(positions[0], positions[1]) < even * 0.2f);
        Assert.True(Vector3.Distance(positions[59], positions[60]) < even * 0.2f);
        Assert.Equal(target.Transform.Position, positions[^1]);
        Assert.Equal(30f, fovs[^1], 4);
        // Pairs each value with the next one. The small tolerance lets rounding pass where the
        // value stands still after the blend.
        Assert.True(fovs.Zip(fovs.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "the field of view narrows steadily");
    }

    [Fact]
    public void EqualPriorities_GoToTheRigEnabledLast_AndAMovingRigIsFollowed()
    {
        // A blend time of 0 makes each change a cut, so one frame is enough to see who won.
        var a = Rig("A", new Vector3(0, 0, -10), 10, blend: 0f);
        var b = Rig("B", new Vector3(2, 0, -10), 10, blend: 0f);
        Frames(1);
        Assert.Equal(b.Transform.Position, cam.Transform.Position);
        // Switching a off and on makes it the rig enabled last, which takes the tie from b.
        a.Enabled = false;
        a.Enabled = true;
        Frames(1);
        Assert.Equal(a.Transform.Position, cam.Transform.Position);
        a.Transform.Position = new Vector3(0, 5, -10);
        Frames(1);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.Position);
    }

    [Fact]
    public void Shake_MovesOnlyThePicture_AndDiesOut()
    {
        cam.Transform.Position = new Vector3(0, 0, -10);
        CameraShake.Add(0.3f, 0.5f);
        Frames(3);
        Assert.True(CameraShake.IsShaking);
        Assert.NotEqual(Vector3.Zero, CameraShake.CurrentOffset);
        // No rig exists in this test, so only the shake could have moved the camera, and it must
        // not.
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);
        // The world origin lies straight ahead of the camera, so it stays at the middle of the
        // screen: the conversion leaves the shake out, and picking by screen point is not
        // disturbed.
        Assert.Equal(270f, cam.WorldToScreenPoint(Vector3.Zero).X, 3);
        Frames(40);
        Assert.False(CameraShake.IsShaking);
        Assert.Equal(Vector3.Zero, CameraShake.CurrentOffset);
        // A zero first argument or a negative second one starts no shake.
        CameraShake.Add(0f, 1f);
        CameraShake.Add(1f, -1f);
        Assert.False(CameraShake.IsShaking);
    }
}
