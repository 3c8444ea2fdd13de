/*
 * Steps routines held as stacks of enumerators. StartSequence runs one to its first wait at once;
 * after that ResumeSequences, called twice in a frame, asks Ready whether the yielded value is
 * satisfied and lets Advance move it on. Stopping only marks a sequence: the sweep after the loop
 * takes it out of the list, so indexes stay valid while routines start or stop others.
 */
using System.Collections;

namespace Carom.Engine.Core;

public sealed partial class Runtime
{
    readonly List<TimedSequence> sequences = new();

    internal TimedSequence StartSequence(Behaviour owner, IEnumerator routine)
    {
        var seq = new TimedSequence(owner, routine);
        sequences.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopSequencesOf(SceneObject obj)
    {
        foreach (var s in sequences)
            if (s.IsRunning && s.Owner.owner == obj) s.Stop();
    }

    internal void StopSequencesOf(Behaviour b)
    {
        foreach (var s in sequences)
            if (s.IsRunning && s.Owner == b) s.Stop();
    }

    void ResumeSequences(bool endOfFrame)
    {
        // Sequences started by a routine in this loop land past count; they have already run to
        // their first wait and are looked at in the next pass.
        int count = sequences.Count;
        int frame = Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            var owner = s.Owner.owner;
            if (owner == null || owner.IsDestroyed || !owner.ActiveInHierarchy || s.Owner.IsDestroyed)
            {
                s.Stop();
                continue;
            }
            if (Ready(s, endOfFrame, frame)) Advance(s);
        }
        sequences.RemoveAll(s => !s.IsRunning);
    }

    bool Ready(TimedSequence s, bool endOfFrame, int frame)
    {
        switch (s.waitingOn)
        {
            case Wait.EndOfFrameMarker:
                return endOfFrame;
            case null:
                // A null yielded in frame 10 resumes in frame 11.
                return !endOfFrame && frame > s.yieldFrame;
            case WaitSeconds w:
                if (endOfFrame || frame <= s.yieldFrame) return false;
                return (w.Realtime ? Clock.UnscaledTime : Clock.Time) >= s.resumeAt - 1e-5f;
            case TimedSequence other:
                // There is no frame test here, so the waiter can go on in the frame the other one
                // ends.
                return !endOfFrame && !other.IsRunning;
            case WaitUntil u:
                return !endOfFrame && frame > s.yieldFrame && u.Condition();
            default:
                return !endOfFrame && frame > s.yieldFrame;
        }
    }

    void Advance(TimedSequence s)
    {
        while (s.IsRunning && s.stack.Count > 0)
        {
            var top = s.stack.Peek();
            bool more;
            more = top.MoveNext();
            // The routine may have stopped its own sequence during MoveNext.
            if (!s.IsRunning) return;
            if (!more)
            {
                s.stack.Pop();
                if (s.stack.Count == 0) { s.Finish(); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // The nested routine starts in this same pass; its parent continues without a wait
                // when it ends.
                s.stack.Push(nested);
                continue;
            }
            s.waitingOn = y;
            s.yieldFrame = Clock.FrameCount;
            if (y is WaitSeconds w) s.resumeAt = (w.Realtime ? Clock.UnscaledTime : Clock.Time) + w.Duration;
            return;
        }
    }
}
