using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Looks;

/// <summary>
/// A soft dark ellipse on whatever a figure stands over, so it sits on the ground instead of
/// floating. The shadow is its own object beside the figure (a figure turns every mesh under it
/// into atoms), has no collider and follows the figure's chest, fading as the chest rises or
/// once nothing is under it. A window-less run makes none.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>What the shadow follows (the chest; the figure's root when unset).</summary>
    public Transform? Follow;
    public float Radius = 0.42f;
    public float Strength = 0.32f;

    SceneObject? shadow;
    Material? material;
    int groundMask;

    // Built once for every runtime and never changed after.
    static readonly Lazy<Mesh> disc = new(Disc);

    protected override void Start()
    {
        if (Runtime.Headless || shadow != null) return;
        groundMask = GameLayers.Wall.Mask;
        material = new Material(Color.FromHex("#0B1020").WithAlpha(Strength)) { Unlit = true };
        shadow = new SceneObject("BlobShadow", Transform.Parent) { Layer = GameLayers.IgnoreBullet };
        shadow.AddComponent<MeshFilter>().Mesh = disc.Value;
        shadow.AddComponent<MeshRenderer>().Material = material;
        Place();
    }

    protected override void LateUpdate()
    {
        if (shadow != null) Place();
    }

    protected override void OnDisable()
    {
        if (shadow.Exists()) shadow!.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (shadow.Exists()) shadow!.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (shadow.Exists()) Runtime.Destroy(shadow);
        shadow = null;
    }

    void Place()
    {
        var follow = Follow.Exists() ? Follow! : Transform;
        var at = follow.Position;
        // From a little above the feet's height, so the figure's own standing surface is found
        // even while the chest sways.
        var origin = new Vector3(at.X, Transform.Position.Y + 0.4f, at.Z);
        if (follow != Transform) origin.Y = MathF.Max(origin.Y, at.Y);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 6f, groundMask, hitTriggers: false))
        {
            material!.Color = material.Color.WithAlpha(0f);
            return;
        }
        // Chest height over the ground: about 1.2 standing, less lying down; the shadow thins with height.
        float height = MathF.Max(0f, at.Y - hit.Point.Y);
        float k = Math.Clamp(1.6f - height * 0.5f, 0.35f, 1f);
        material!.Color = material.Color.WithAlpha(Strength * k);
        var t = shadow!.Transform;
        t.Position = hit.Point + new Vector3(0f, 0.012f, 0f);
        t.LocalScale = new Vector3(Radius * (1.4f - 0.4f * k), 1f, Radius * 0.8f);
    }

    /// <summary>A unit disc in the ground plane whose alpha falls from the middle to nothing at the rim.</summary>
    static Mesh Disc()
    {
        const int n = 20;
        var v = new Vector3[1 + 2 * n];
        var c = new Color[v.Length];
        var tris = new List<int>();
        v[0] = Vector3.Zero; c[0] = Color.White;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v[1 + i] = dir * 0.55f; c[1 + i] = Color.White.WithAlpha(0.75f);
            v[1 + n + i] = dir; c[1 + n + i] = Color.White.WithAlpha(0f);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            tris.Add(0); tris.Add(1 + j); tris.Add(1 + i);
            tris.Add(1 + i); tris.Add(1 + j); tris.Add(1 + n + j);
            tris.Add(1 + i); tris.Add(1 + n + j); tris.Add(1 + n + i);
        }
        var mesh = new Mesh { Name = "BlobShadow", Vertices = v, Colors = c, Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
