/*
 * Steps the tweens that Tween starts and drops those whose Step reports they are over. Add puts a
 * handle in running, or in added while LateFrame walks running; LateFrame merges the two at its
 * end. Killing only marks a handle inactive, and the next pass removes it.
 */
using Carom.Engine.Core;

namespace Carom.Engine.Kits;

/// <summary>Advances every tween once per frame, in the late phase, in the order they were made.</summary>
public sealed class TweenSystem : IFrameSystem
{
    readonly List<TweenHandle> running = new();
    readonly List<TweenHandle> added = new();
    Runtime? runtime;
    bool stepping;

    public int Order => FrameOrder.Tweens;
    public int Count => running.Count + added.Count;

    public void Attach(Runtime rt) => runtime = rt;

    internal void Add(TweenHandle h)
    {
        if (stepping) added.Add(h);
        else running.Add(h);
    }

    public void LateFrame(float dt)
    {
        // Without an attached runtime there is no clock to ask, so unscaled tweens advance by dt
        // too.
        float unscaled = runtime?.Clock.UnscaledDeltaTime ?? dt;
        stepping = true;
        try
        {
            // w is the next slot to keep and never passes i, so survivors slide down in order: if
            // B ends in [A, B, C], C moves to slot 1 and one entry is cut.
            int w = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var h = running[i];
                if (h.Step(h.unscaled ? unscaled : dt)) running[w++] = h;
            }
            running.RemoveRange(w, running.Count - w);
        }
        finally { stepping = false; }
        // Tweens made by completion handlers start moving next frame.
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>Kills every running tween on this target (a graphic, slider, transform or custom object).</summary>
    public int KillTarget(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { running, added })
        {
            // Kill can run completion handlers that add tweens to this list; indexing tolerates
            // that, foreach would throw.
            for (int i = 0; i < list.Count; i++)
            {
                var h = list[i];
                if (h.IsActive && ReferenceEquals(h.Target, target)) { h.Kill(complete); n++; }
            }
        }
        return n;
    }

    internal TweenHandle? FindPunch(Transform t)
    {
        foreach (var list in new[] { running, added })
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActive && list[i].kind == TweenHandle.Kind.PunchScale && ReferenceEquals(list[i].transform, t)) return list[i];
        return null;
    }

    public void Dispose()
    {
        running.Clear();
        added.Clear();
    }
}
