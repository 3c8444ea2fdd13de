/*
 * Checks when sequences started on a behaviour resume after each kind of wait. A sequence is an
 * iterator that runs at once up to its first yield, then continues when the yielded wait, sequence
 * or nested iterator is over. The iterators write the frame number into a log, so the tests can
 * compare the exact frame of each resumption.
 */
using System.Collections;
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class SequenceTests : RuntimeTest
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Logs the start, then once after every wait: two waits give three entries if the sequence
    /// runs to its end.
    /// </summary>
    static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add($"start@{Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            log.Add($"after@{Time.FrameCount}");
        }
    }

    [Fact]
    public void ZeroSecondWait_ResumesOnALaterFrame()
    {
        var r = new SceneObject("R", Scene).AddComponent<Runner>();
        Frames(3);
        // Started between frames, so the first entry carries the count of the last finished frame,
        // 3.
        r.StartSequence(Steps(r.Log, Wait.Seconds(0)));
        Assert.Equal(new[] { "start@3" }, r.Log);
        Frames(1);
        Assert.Equal(new[] { "start@3", "after@4" }, r.Log);
    }

    [Fact]
    public void SecondsWait_ResumesWhenScaledTimeHasPassed()
    {
        var r = new SceneObject("R", Scene).AddComponent<Runner>();
        r.StartSequence(Steps(r.Log, Wait.Seconds(1f)));
        Frames(59);
        Assert.Single(r.Log);
        Frames(1);
        Assert.Equal(2, r.Log.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sequence_EndsWithoutItsRemainingSteps_WhenItsObjectGoes(bool destroy)
    {
        var o = new SceneObject("R", Scene);
        var r = o.AddComponent<Runner>();
        var seq = r.StartSequence(Steps(r.Log, Wait.Seconds(0.1f), Wait.Seconds(0.1f)));
        Frames(1);
        // Each wait lasts about six frames, so one frame in the sequence is still inside its first
        // wait when the object goes.
        if (destroy) Rt.Destroy(o); else o.SetActive(false);
        Frames(30);
        // Switching the object back on must not revive the sequence: 30 more frames are ample for
        // both waits, yet the log stays at its first entry.
        if (!destroy) o.SetActive(true);
        Frames(30);
        Assert.Equal(new[] { "start@0" }, r.Log);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void EndOfFrameWait_ResumesInTheSameFrame_AndWaitingOnAnotherSequenceWorks()
    {
        var r = new SceneObject("R", Scene).AddComponent<Runner>();
        Frames(1);
        var inner = r.StartSequence(Steps(r.Log, Wait.EndOfFrame));
        r.StartSequence(Outer(r.Log, inner));
        // The inner sequence resumes at the end of frame 2. The outer one, waiting on it, follows
        // in frame 3.
        Frames(1);
        Assert.Equal(new[] { "start@1", "after@2" }, r.Log);

        static IEnumerator Outer(List<string> log, TimedSequence other)
        {
            yield return other;
            log.Add($"outer@{Time.FrameCount}");
        }
        Frames(1);
        Assert.Equal(new[] { "start@1", "after@2", "outer@3" }, r.Log);
    }

    [Fact]
    public void NestedRoutine_RunsInsideItsParent()
    {
        var r = new SceneObject("R", Scene).AddComponent<Runner>();
        r.StartSequence(Parent(r.Log));
        Frames(5);
        Assert.Equal(new[] { "p1", "c1", "c2", "p2" }, r.Log);

        static IEnumerator Parent(List<string> log)
        {
            log.Add("p1");
            // Yielding an iterator runs it to its end before the parent goes on, so p2 must come
            // after c2 even though the child waits a frame.
            yield return Child(log);
            log.Add("p2");
        }
        static IEnumerator Child(List<string> log)
        {
            log.Add("c1");
            yield return null;
            log.Add("c2");
        }
    }
}
