using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Projectiles;

/// <summary>
/// A short fading streak behind a flying round: the line renderer on this object is fed the last
/// few positions of the object it hangs under, newest first. Switching the object off (a free-fall
/// bullet does at its first contact) hides the streak; switching it on starts a fresh one.
/// </summary>
public sealed class BulletTrail : Behaviour
{
    /// <summary>How many past positions the streak keeps (one per frame).</summary>
    public int Length = 10;

    LineRenderer? line;
    Vector3[] points = Array.Empty<Vector3>();
    int count;

    protected override void OnEnable()
    {
        line = GetComponent<LineRenderer>();
        if (points.Length != Math.Max(2, Length)) points = new Vector3[Math.Max(2, Length)];
        count = 0;
        if (line != null) line.PositionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (line == null) return;
        var head = (Transform.Parent ?? Transform).Position;
        // Shift the history by one; the array is tiny, so this beats a ring buffer plus a copy out.
        int n = Math.Min(count + 1, points.Length);
        for (int i = n - 1; i > 0; i--) points[i] = points[i - 1];
        points[0] = head;
        count = n;
        line.PositionCount = count;
        for (int i = 0; i < count; i++) line.SetPosition(i, points[i]);
    }

    protected override void OnCloned(CloneMap map)
    {
        points = Array.Empty<Vector3>();
        count = 0;
    }
}
