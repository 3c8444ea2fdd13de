/*
 * Checks when the runtime calls a behaviour's lifecycle methods and when destroyed objects really
 * go. Each test puts Probe components on scene objects, steps the runtime with Frames and compares
 * the shared log with the exact order expected. Awake and OnEnable come as soon as an active
 * object enters a scene, Start waits for the next frame, and destruction waits for the end of a
 * frame. Clearing the log between stages keeps each comparison to the calls of one stage.
 */
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class LifecycleTests : RuntimeTest
{
    [Fact]
    public void Calls_ComeInFrameOrder_FromWakeToDestroy()
    {
        var log = new List<string>();
        var o = new SceneObject("A");
        o.AddComponent(new Probe { Log = log, Tag = "a" });
        Scene.Add(o);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);

        log.Clear();
        Frames(1);
        // 1/60 s is less than one 0.02 s physics step: the first frame has no FixedUpdate.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, log);

        log.Clear();
        Frames(1);
        // Two frames add up to about 0.033 s, which pays for one 0.02 s step and carries about
        // 0.013 s over to the next frame.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);

        log.Clear();
        // Destroy only queues the object: it still gets a whole frame of calls before OnDisable
        // and OnDestroy.
        Rt.Destroy(o);
        Assert.Empty(log);
        Frames(1);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log);
    }

    [Fact]
    public void AfterSteps_ComesBetweenTheStepsAndTheFramesCalls()
    {
        var log = new List<string>();
        var o = new SceneObject("A");
        o.AddComponent(new Probe { Log = log, Tag = "a" });
        Scene.Add(o);
        Rt.AfterSteps = () => log.Add("after steps");
        // The first frame is run and its log dropped, since it holds Start and no physics step to
        // compare against.
        Frames(1);
        log.Clear();
        Frames(1);
        Assert.Equal(new[] { "a.FixedUpdate", "after steps", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void BecomesActive_FiresOnlyOnTheChange()
    {
        var log = new List<string>();
        var parent = new SceneObject("P", Scene);
        var child = new SceneObject("C", parent.Transform);
        child.AddComponent(new Probe { Log = log, Tag = "c" });
        // Drops the Awake and OnEnable that came when the probe joined an active child.
        log.Clear();

        child.SetActive(true);            // already active: nothing
        parent.SetActive(false);          // child leaves the hierarchy
        child.SetActive(false);           // still inactive in hierarchy: nothing
        child.SetActive(true);            // parent still off: nothing
        parent.SetActive(true);           // now it changes
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, log);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void InactiveTemplate_WakesOnlyWhenActivated()
    {
        var log = new List<string>();
        var o = new SceneObject("A");
        // Switched off before the probe is added, so neither adding it nor entering the scene may
        // wake it.
        o.SetActive(false);
        o.AddComponent(new Probe { Log = log, Tag = "a" });
        Scene.Add(o);
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_AndThePresenceTestFollows()
    {
        var o = new SceneObject("A", Scene);
        var child = new SceneObject("B", o.Transform);
        var p = child.AddComponent(new Probe());
        Rt.Destroy(o);
        Rt.Destroy(o); // twice is harmless
        Assert.True(o.Exists());
        Assert.True(p.Exists());
        Frames(1);
        Assert.False(o.Exists());
        Assert.False(child.Exists());
        Assert.False(p.Exists());
        Assert.DoesNotContain(o, Scene.GetRootObjects());
        // Exists can be called on a null reference and answers false, so callers need no null
        // check first.
        SceneObject? none = null;
        Assert.False(none.Exists());
    }

    [Fact]
    public void DestroyWithDelay_WaitsScaledSeconds()
    {
        var o = new SceneObject("A", Scene);
        Rt.Destroy(o, 0.5f);
        // 0.5 s is 30 frames of 1/60 s: 29 fall short, and 31 pass it even if rounding delays the
        // last one.
        Frames(29);
        Assert.True(o.Exists());
        Frames(2);
        Assert.False(o.Exists());
    }

    [Fact]
    public void PhysicsSteps_FollowAccumulatedTime()
    {
        var log = new List<string>();
        new SceneObject("A", Scene).AddComponent(new Probe { Log = log, Tag = "a" });
        Frames(60);
        // One second at 0.02 s a step is 50 steps (the accumulator may leave the last one pending).
        int steps = log.Count(l => l == "a.FixedUpdate");
        Assert.InRange(steps, 49, 50);
    }
}
