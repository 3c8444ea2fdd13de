using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Characters;

/// <summary>
/// The shared steps of every atomic body's build: collecting the active parts of a model and
/// cloning the atom template once per mesh vertex, as a child of the mesh part, sitting on the vertex.
/// </summary>
internal static class AtomBuild
{
    // Reused across builds (one at a time, on the game thread): which positions a mesh has given already.
    // One per thread: a game running beside this one, on its own thread, builds with its own.
    [ThreadStatic] static HashSet<Vector3>? seenBuffer;

    /// <summary>
    /// Every T on the object and its descendants whose objects are switched on, depth-first in child
    /// order. Tests active-self down the chain rather than active-in-hierarchy, so it also answers
    /// correctly from the root's own wake-up call, before its children have been switched on.
    /// </summary>
    public static T[] CollectActive<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        Collect(root, list);
        return list.ToArray();
    }

    static void Collect<T>(SceneObject o, List<T> into) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        o.GetComponents(into);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    /// <summary>The first T found the same way, or null.</summary>
    public static T? FirstActive<T>(SceneObject root) where T : class
    {
        if (!root.ActiveSelf || root.IsDestroyed) return null;
        var own = root.GetComponent<T>();
        if (own != null) return own;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FirstActive<T>(t.GetChild(i).SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Clones one atom per vertex of the filter's mesh under the filter's transform. With
    /// <paramref name="distinctPositions"/> a position already given in this mesh gives no second
    /// atom; otherwise split vertices give stacked atoms. Each atom takes the colour of its part.
    /// Returns how many atoms were made.
    /// </summary>
    public static int CloneAtoms(MeshFilter filter, SceneObject template, float scaleForAtomics, bool distinctPositions, List<SceneObject>? into)
    {
        var mesh = filter.Mesh;
        if (mesh == null) return 0;
        var parent = filter.Transform;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors != null && mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var renderer = filter.SceneObject.GetComponent<MeshRenderer>();
        bool tint = colors != null || renderer?.Material != null;
        var partColor = renderer?.Material?.Color ?? default;
        var scale = template.Transform.LocalScale * scaleForAtomics;
        var seen = seenBuffer ??= new HashSet<Vector3>();
        if (distinctPositions) seen.Clear();
        int made = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (distinctPositions && !seen.Add(v)) continue;
            var atom = Runtime.CloneDetached(template);
            var at = atom.Transform;
            at.LocalPosition = v;
            at.LocalRotation = Quaternion.Identity;
            at.LocalScale = scale;
            if (tint)
            {
                var sphere = atom.GetComponent<SphereRenderer>();
                if (sphere != null) sphere.Color = colors != null ? colors[i] : partColor;
            }
            // Set up before it goes live, so the atom wakes once, already on its vertex.
            at.SetParent(parent, false);
            into?.Add(atom);
            made++;
        }
        if (distinctPositions) seen.Clear();
        return made;
    }
}
