using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Raylib_cs;
using Color = Carom.Engine.Graphics.Color;
using Material = Carom.Engine.Graphics.Material;
using Mesh = Carom.Engine.Graphics.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Carom.Engine.Desktop;

/// <summary>
/// Draws a runtime's graphics world with Raylib, from the main camera: the background, solid
/// meshes (flat-shaded, lit), atoms and round particles (batched), then see-through meshes back
/// to front, lines, sparks and confetti, then see-through particles. Only the desktop host makes one; nothing here runs headless.
/// The view is set up left-handed, as the game's maths expects (+x on the right, looking along +z).
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly Shader lit, atom;
    RlMaterial litMaterial, atomMaterial;
    readonly int litBase, litEmission, litUnlit, litLightDir, litLightColor, litAmbient, litCamPos;
    readonly int atomCamPos, atomCamUp, atomLightDir, atomLightColor, atomAmbient, atomSoft;

    sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<Mesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> evict = new();
    readonly AtomBatch batch = new();
    readonly List<AtomChunk> chunks = new();
    readonly List<RibbonQuad> ribbon = new();
    readonly DrawOrder order = new();
    EdgePass? edges;
    int frame;
    bool disposed;

    /// <summary>Atom draw calls of the last frame.</summary>
    public int AtomDrawCalls { get; private set; }

    public SceneRenderer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        litBase = Raylib.GetShaderLocation(lit, "baseColor");
        litEmission = Raylib.GetShaderLocation(lit, "emission");
        litUnlit = Raylib.GetShaderLocation(lit, "unlit");
        litLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        litLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        litAmbient = Raylib.GetShaderLocation(lit, "ambient");
        litCamPos = Raylib.GetShaderLocation(lit, "camPos");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;

        atom = Raylib.LoadShaderFromMemory(Shaders.AtomVertex, Shaders.AtomFragment);
        atomCamPos = Raylib.GetShaderLocation(atom, "camPos");
        atomCamUp = Raylib.GetShaderLocation(atom, "camUp");
        atomLightDir = Raylib.GetShaderLocation(atom, "lightDir");
        atomLightColor = Raylib.GetShaderLocation(atom, "lightColor");
        atomAmbient = Raylib.GetShaderLocation(atom, "ambient");
        atomSoft = Raylib.GetShaderLocation(atom, "soft");
        atomMaterial = Raylib.LoadMaterialDefault();
        atomMaterial.Shader = atom;

    }

    /// <summary>Smooths edges with a pass over the finished picture, for drivers without
    /// multisampling (the host turns it on when the window got no samples).</summary>
    public bool EdgePass { get; set; }

    public void Draw(Runtime runtime)
    {
        frame++;
        // The first frames are the loading screen's (its own first frame is slow enough already).
        if (frame == 3) WarmPictures();
        PreparePictures(runtime);
        if (frame == 4) WarmScene();
        if (!EdgePass)
        {
            DrawScene(runtime);
            return;
        }
        edges ??= new EdgePass();
        edges.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawScene(runtime);
        edges.End();
    }

    void DrawScene(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var world = runtime.FindSystem<GraphicsWorld>();
        var cam = world?.MainCamera();
        var top = cam?.Background ?? Color.FromHex("#9FC3E0");
        if (cam?.BackgroundBottom is { } bottom)
        {
            Raylib.ClearBackground(ToRl(bottom));
            Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(top), ToRl(bottom));
        }
        else Raylib.ClearBackground(ToRl(top));
        if (world == null || cam == null) return;

        // The drawn pose: the camera's, moved by the screen shake.
        var ct = cam.Transform;
        var rot = ct.Rotation;
        var shake = world.shake.Offset;
        var eye = ct.Position + Vector3.Transform(new Vector3(shake.X, shake.Y, 0f), rot);
        if (shake.Z != 0f) rot = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shake.Z * MathUtil.Deg2Rad);
        var view = Camera.ViewMatrix(eye, rot);
        float aspect = (float)w / Math.Max(1, h);
        var proj = Camera.ProjectionMatrix(cam.ViewFieldOfView(aspect), aspect, cam.Near, cam.Far);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var light = cam.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(cam.LightDirection) : -Vector3.UnitY;

        BeginView(proj, view);

        SetLight(cam, light, eye);
        order.Sort(world, eye, Vector3.Transform(Vector3.UnitZ, rot));
        DrawMeshes(order.Solid);

        batch.Clear();
        batch.AddAll(world);
        AddParticleBalls(world);
        AtomDrawCalls = 0;
        SetAtomUniforms(cam, light, eye, up, soft: 0f);
        int used = DrawAtoms(batch.Opaque, batch.OpaqueCount, 0);

        // See-through meshes after everything solid, back to front, testing depth but writing none.
        Rlgl.DisableDepthMask();
        if (order.SeeThrough.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawMeshes(order.SeeThrough);
            Raylib.EndBlendMode();
        }
        DrawLines(world, eye);
        DrawParticleStreaks(world, eye, up);
        if (batch.TransparentCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            SetAtomUniforms(cam, light, eye, up, soft: 1f);
            DrawAtoms(batch.Transparent, batch.TransparentCount, used);
            Raylib.EndBlendMode();
        }
        // Hand the batched ribbons and streaks to the GPU while depth writes are still off: drawn
        // later, they wrote depth, and a line laid over another (an outline) lost pixels to it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        EndView();

        if ((frame & 255) == 0) EvictUnused();
    }

    /// <summary>
    /// Draws the scene once where nobody sees it, into a throwaway texture of the window's size: a
    /// newly loaded level's first drawing uploads its meshes, grows the atom buffers and has a
    /// software renderer set up its states (measured: 40-60 ms of drawing and display on the first
    /// two frames that showed Level15). The window's host calls it in the frame that loaded the
    /// scene, which the screen drawn before the load (a level's transition cover) still shows.
    /// </summary>
    public void Rehearse(Runtime runtime)
    {
        if (disposed) return;
        // Pictures registered with the scene (the main screen's shop tiles) are made now as well.
        PreparePictures(runtime);
        var target = Raylib.LoadRenderTexture(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        if (target.Id == 0) return;
        Raylib.BeginTextureMode(target);
        DrawScene(runtime);
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Draws a box and an atom, solid and see-through, where the scene's clear will wipe them:
    /// a software renderer compiles each shader for each state on first use, which otherwise
    /// lands on the level's first frame.
    /// </summary>
    void WarmScene()
    {
        BeginView(Matrix4x4.CreateOrthographic(2f, 2f, -2f, 2f), Matrix4x4.Identity);
        var box = Upload(MeshBuilder.Box(new Vector3(0.2f), 0.1f));
        var records = new AtomRecord[] { new() { CentreRadius = new Vector4(0f, 0f, 0f, 0.1f), Color = Vector4.One } };
        if (box != null) Raylib.DrawMesh(box.Mesh, litMaterial, Matrix4x4.Identity);
        int used = DrawAtoms(records, 1, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        if (box != null) Raylib.DrawMesh(box.Mesh, litMaterial, Matrix4x4.Identity);
        DrawAtoms(records, 1, used);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndView();
    }

    /// <summary>Sets up a 3D view (matrices in System.Numerics' row form) with depth testing;
    /// <see cref="EndView"/> puts the 2D state back.</summary>
    static void BeginView(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Faces are wound for the left-handed view; both sides draw so authored meshes of either winding show.
        Rlgl.DisableBackfaceCulling();
    }

    static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void SetLight(Camera cam, Vector3 light, Vector3 eye)
    {
        SetVec3(lit, litLightDir, light);
        SetVec3(lit, litLightColor, ToVec3(cam.LightColor));
        SetVec3(lit, litAmbient, ToVec3(cam.Ambient));
        SetVec3(lit, litCamPos, eye);
    }

    void SetAtomUniforms(Camera cam, Vector3 light, Vector3 eye, Vector3 up, float soft)
    {
        SetVec3(atom, atomLightDir, light);
        SetVec3(atom, atomLightColor, ToVec3(cam.LightColor));
        SetVec3(atom, atomAmbient, ToVec3(cam.Ambient));
        SetVec3(atom, atomCamPos, eye);
        SetVec3(atom, atomCamUp, up);
        Raylib.SetShaderValue(atom, atomSoft, &soft, ShaderUniformDataType.Float);
    }

    void DrawMeshes(IReadOnlyList<MeshRenderer> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Filter?.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || mesh.TriangleCount == 0) continue;
            var gpu = Upload(mesh);
            if (gpu == null) continue;
            var m = r.Material ?? DefaultMaterial;
            var c = m.Color.ToVector4();
            Raylib.SetShaderValue(lit, litBase, &c, ShaderUniformDataType.Vec4);
            SetVec3(lit, litEmission, ToVec3(m.Emission));
            float unlit = m.Unlit ? 1f : 0f;
            Raylib.SetShaderValue(lit, litUnlit, &unlit, ShaderUniformDataType.Float);
            Raylib.DrawMesh(gpu.Mesh, litMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
    }

    static readonly Material DefaultMaterial = new();

    /// <summary>Draws atom records through the chunk meshes from firstChunk on; returns the next free chunk.</summary>
    int DrawAtoms(AtomRecord[] records, int count, int firstChunk)
    {
        int chunk = firstChunk;
        for (int start = 0; start < count; start += AtomChunk.Capacity, chunk++)
        {
            if (chunk == chunks.Count) chunks.Add(new AtomChunk());
            chunks[chunk].Draw(records, start, Math.Min(AtomChunk.Capacity, count - start), atomMaterial);
            AtomDrawCalls++;
        }
        return chunk;
    }

    /// <summary>
    /// One draw call's worth of atoms: one triangle per atom, drawn around the atom's circle, in a
    /// dynamic vertex buffer; each corner carries the atom's centre, radius, glow and colour. Under
    /// a software renderer one large batch costs far less than the same atoms as instances (whose
    /// per-instance set-up dominates), and one triangle an atom sets up half as much as a quad.
    /// </summary>
    sealed class AtomChunk
    {
        /// <summary>Three vertices each, within 16-bit indices.</summary>
        public const int Capacity = 21845;
        RlMesh mesh;

        public AtomChunk()
        {
            mesh = new RlMesh(Capacity * 3, Capacity);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            var tc = mesh.TexCoordsAs<Vector2>();
            var ix = mesh.IndicesAs<ushort>();
            // An equilateral triangle whose inscribed circle is the unit circle.
            float r3 = MathF.Sqrt(3f);
            for (int i = 0; i < Capacity; i++)
            {
                tc[3 * i] = new Vector2(0, 2); tc[3 * i + 1] = new Vector2(-r3, -1); tc[3 * i + 2] = new Vector2(r3, -1);
                ix[3 * i] = (ushort)(3 * i); ix[3 * i + 1] = (ushort)(3 * i + 1); ix[3 * i + 2] = (ushort)(3 * i + 2);
            }
            Raylib.UploadMesh(ref mesh, true);
        }

        public void Draw(AtomRecord[] records, int start, int count, RlMaterial material)
        {
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var c = mesh.ColorsAs<RlColor>();
            for (int k = 0; k < count; k++)
            {
                ref readonly var r = ref records[start + k];
                var centre = new Vector3(r.CentreRadius.X, r.CentreRadius.Y, r.CentreRadius.Z);
                var extra = new Vector3(r.CentreRadius.W, r.Extra.X, 0f);
                var col = new RlColor(Byte(r.Color.X), Byte(r.Color.Y), Byte(r.Color.Z), Byte(r.Color.W));
                int b = 3 * k;
                v[b] = centre; v[b + 1] = centre; v[b + 2] = centre;
                n[b] = extra; n[b + 1] = extra; n[b + 2] = extra;
                c[b] = col; c[b + 1] = col; c[b + 2] = col;
            }
            int verts = count * 3;
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, verts * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, verts * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, verts * 4, 0);
            var drawn = mesh;
            drawn.TriangleCount = count;
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        }

        static byte Byte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

        public void Dispose() => Raylib.UnloadMesh(mesh);
    }

    void AddParticleBalls(GraphicsWorld world)
    {
        var list = world.particles;
        for (int e = 0; e < list.Count; e++)
        {
            foreach (ref readonly var p in list[e].Particles)
            {
                if (p.Kind != ParticleEffect.Kind.Ball || p.Delay > 0f) continue;
                float t = p.Life > 0f ? p.Age / p.Life : 1f;
                float size = p.Size0 + (p.Size1 - p.Size0) * t;
                batch.Add(p.Position, size, Color.LerpUnclamped(p.Color0, p.Color1, t), p.Emission);
            }
        }
    }

    void DrawLines(GraphicsWorld world, Vector3 eye)
    {
        var list = world.lines;
        if (list.Count == 0) return;
        int lowest = int.MaxValue, highest = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            int o = list[i].SortingOrder;
            if (o < lowest) lowest = o;
            if (o > highest) highest = o;
        }
        // One pass per order in use, lowest first (almost always a single pass).
        int order = lowest;
        while (true)
        {
            int next = int.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                var line = list[i];
                int o = line.SortingOrder;
                if (o == order) DrawLine(line, eye);
                else if (o > order && o < next) next = o;
            }
            if (order >= highest || next == int.MaxValue) break;
            order = next;
        }
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        if (line.Glow)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            line.BuildRibbon(eye, ribbon, 3.2f);
            DrawRibbon(ribbon, 0.35f);
            Raylib.EndBlendMode();
        }
        Raylib.BeginBlendMode(BlendMode.Alpha);
        line.BuildRibbon(eye, ribbon);
        DrawRibbon(ribbon, 1f);
        Raylib.EndBlendMode();
    }

    static void DrawRibbon(List<RibbonQuad> quads, float alpha)
    {
        if (quads.Count == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var q in quads)
        {
            Vertex(q.A0, q.ColorA, alpha); Vertex(q.B0, q.ColorB, alpha); Vertex(q.B1, q.ColorB, alpha);
            Vertex(q.A0, q.ColorA, alpha); Vertex(q.B1, q.ColorB, alpha); Vertex(q.A1, q.ColorA, alpha);
        }
        Rlgl.End();
    }

    static void Vertex(Vector3 p, Color c, float alpha)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A * alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticleStreaks(GraphicsWorld world, Vector3 eye, Vector3 camUp)
    {
        var list = world.particles;
        if (list.Count == 0) return;
        // Sparks blend over what is behind rather than adding to it: on a light sky added light washes out.
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Triangles);
        for (int e = 0; e < list.Count; e++)
        {
            foreach (ref readonly var p in list[e].Particles)
            {
                if (p.Kind != ParticleEffect.Kind.Streak || p.Delay > 0f) continue;
                float t = p.Age / p.Life;
                var c = Color.LerpUnclamped(p.Color0, p.Color1, t);
                float width = (p.Size0 + (p.Size1 - p.Size0) * t) * 0.5f;
                var head = p.Position;
                var tail = head - p.Velocity * 0.045f;
                var side = Vector3.Cross(head - tail, eye - head);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * width;
                Vertex(tail - side, c, 0.2f); Vertex(head - side, c, 1f); Vertex(head + side, c, 1f);
                Vertex(tail - side, c, 0.2f); Vertex(head + side, c, 1f); Vertex(tail + side, c, 0.2f);
            }
        }
        Rlgl.End();
        Raylib.EndBlendMode();

        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Triangles);
        for (int e = 0; e < list.Count; e++)
        {
            foreach (ref readonly var p in list[e].Particles)
            {
                if (p.Kind != ParticleEffect.Kind.Flake || p.Delay > 0f) continue;
                float t = p.Age / p.Life;
                var c = Color.LerpUnclamped(p.Color0, p.Color1, t * t);
                var toEye = Vector3.Normalize(eye - p.Position);
                var right = Vector3.Normalize(Vector3.Cross(camUp, toEye));
                var upv = Vector3.Cross(toEye, right);
                float s = p.Size0 * 0.5f;
                float ca = MathF.Cos(p.Angle), sa = MathF.Sin(p.Angle);
                // The flake turns in the view plane and flutters (one axis squashes as it tumbles).
                var ax = (right * ca + upv * sa) * s;
                var ay = (upv * ca - right * sa) * (s * (0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Angle * 0.7f))));
                var a = p.Position - ax - ay; var b = p.Position + ax - ay; var d = p.Position + ax + ay; var f = p.Position - ax + ay;
                Vertex(a, c, 1f); Vertex(b, c, 1f); Vertex(d, c, 1f);
                Vertex(a, c, 1f); Vertex(d, c, 1f); Vertex(f, c, 1f);
            }
        }
        Rlgl.End();
        Raylib.EndBlendMode();
    }

    GpuMesh? Upload(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == mesh.Version) return g;
            Raylib.UnloadMesh(g.Mesh);
            uploaded.Remove(mesh);
        }
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var colors = mesh.Colors;
        bool hasColors = colors != null && colors.Length == verts.Length;
        for (int i = 0; i < tris.Length; i++) if ((uint)tris[i] >= (uint)verts.Length) return null;
        int triCount = tris.Length / 3;
        bool indexed = verts.Length <= ushort.MaxValue;
        var m = new RlMesh(indexed ? verts.Length : triCount * 3, triCount);
        m.AllocVertices();
        if (hasColors) m.AllocColors();
        var mv = m.VerticesAs<Vector3>();
        var mc = hasColors ? m.ColorsAs<RlColor>() : default;
        if (indexed)
        {
            m.AllocIndices();
            verts.AsSpan().CopyTo(mv);
            if (hasColors) for (int i = 0; i < verts.Length; i++) mc[i] = ToRl(colors![i]);
            var ix = m.IndicesAs<ushort>();
            for (int i = 0; i < triCount * 3; i++) ix[i] = (ushort)tris[i];
        }
        else
        {
            for (int i = 0; i < triCount * 3; i++)
            {
                mv[i] = verts[tris[i]];
                if (hasColors) mc[i] = ToRl(colors![tris[i]]);
            }
        }
        Raylib.UploadMesh(ref m, false);
        g = new GpuMesh { Mesh = m, Version = mesh.Version, LastUsed = frame };
        uploaded[mesh] = g;
        return g;
    }

    void EvictUnused()
    {
        evict.Clear();
        foreach (var (mesh, g) in uploaded) if (frame - g.LastUsed > 600) evict.Add(mesh);
        foreach (var mesh in evict)
        {
            Raylib.UnloadMesh(uploaded[mesh].Mesh);
            uploaded.Remove(mesh);
        }
    }

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        edges?.Dispose();
        edges = null;
        foreach (var g in uploaded.Values) Raylib.UnloadMesh(g.Mesh);
        uploaded.Clear();
        foreach (var c in chunks) c.Dispose();
        chunks.Clear();
        DisposePictures();
        // The materials' default maps are freed with them; the shaders go separately.
        litMaterial.Shader = default;
        atomMaterial.Shader = default;
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(atom);
    }
}
