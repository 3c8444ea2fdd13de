using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>
/// A perspective camera. The world is left-handed as the game expects: with no rotation the camera
/// looks along +z, +x is to the right of the screen and +y up. Screen points are pixels with the
/// origin at the bottom-left. The projections are plain maths on the current screen size, so they
/// work the same headless and in the window (camera shake moves only the drawn picture).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees, as framed on a window of <see cref="FitAspect"/>.</summary>
    public float FieldOfView = 60f;
    /// <summary>Width over height of the window the view was framed on; 0 keeps the vertical field
    /// whatever the window. On a narrower window the vertical field widens so everything that
    /// framing showed across stays in view, and the extra height shows more of the backdrop.</summary>
    public float FitAspect;
    public float Near = 0.3f;
    public float Far = 1000f;
    /// <summary>Clear colour, or the top of the gradient when <see cref="BackgroundBottom"/> is set.</summary>
    public Color Background = Color.FromHex("#9FC3E0");
    public Color? BackgroundBottom;

    /// <summary>Direction the sunlight travels (world space).</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.25f, -1f, 0.6f));
    public Color LightColor = new(0.76f, 0.73f, 0.66f);
    public Color Ambient = new(0.5f, 0.52f, 0.6f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => GraphicsWorld.OfOrNull()?.MainCamera();

    protected override void OnEnable()
    {
        var w = GraphicsWorld.Of(Runtime);
        if (!w.cameras.Contains(this)) w.cameras.Add(this);
    }

    protected override void OnDisable() => GraphicsWorld.Of(Runtime).cameras.Remove(this);

    /// <summary>Screen size in pixels (the window's, or the runtime's configured size headless).</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt == null) return new Vector2(540, 960);
            return new Vector2(Math.Max(1, rt.Pointer.ScreenWidth), Math.Max(1, rt.Pointer.ScreenHeight));
        }
    }

    public float Aspect
    {
        get { var s = ScreenSize; return s.X / s.Y; }
    }

    float TanHalf => TanHalfFor(FieldOfView, FitAspect, Aspect);

    /// <summary>The vertical field of view in degrees a picture of this shape (width over height) is drawn with.</summary>
    public float ViewFieldOfView(float aspect) => 2f * MathF.Atan(TanHalfFor(FieldOfView, FitAspect, aspect)) * MathUtil.Rad2Deg;

    static float TanHalfFor(float fov, float fitAspect, float aspect)
    {
        float th = MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        // Keep the framed width: the horizontal half-extent th * fitAspect must fit th' * aspect.
        if (fitAspect > 0f && aspect > 0f && aspect < fitAspect) th *= fitAspect / aspect;
        return th;
    }

    /// <summary>World point to screen pixels (bottom-left origin); z is the depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        Project(world, Transform.Position, Transform.Rotation, TanHalf);

    /// <summary>Where a view from this pose, field and framing puts a world point on the screen (a
    /// rig's view before the camera has blended to it).</summary>
    public static Vector3 WorldToScreenPoint(Vector3 world, Vector3 eye, Quaternion rotation, float fieldOfView, float fitAspect)
    {
        var size = ScreenSize;
        return Project(world, eye, rotation, TanHalfFor(fieldOfView, fitAspect, size.X / size.Y));
    }

    static Vector3 Project(Vector3 world, Vector3 eye, Quaternion q, float th)
    {
        var v = world - eye;
        float x = Vector3.Dot(v, Vector3.Transform(Vector3.UnitX, q));
        float y = Vector3.Dot(v, Vector3.Transform(Vector3.UnitY, q));
        float z = Vector3.Dot(v, Vector3.Transform(Vector3.UnitZ, q));
        var size = ScreenSize;
        float d = MathF.Abs(z) < 1e-12f ? 1e-12f : z;
        float nx = x / (d * th * (size.X / size.Y));
        float ny = y / (d * th);
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, z);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        var dir = ViewDirectionThrough(pixels, out var t);
        var origin = t.Position + dir * Near;
        return new Ray(origin, dir);
    }

    /// <summary>The world point at a screen pixel and a depth along the view (z of <see cref="WorldToScreenPoint"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirectionThrough(new Vector2(screen.X, screen.Y), out var t);
        return t.Position + dir * screen.Z;
    }

    /// <summary>The unnormalised direction through a pixel whose forward component is 1.</summary>
    Vector3 ViewDirectionThrough(Vector2 pixels, out Transform t)
    {
        t = Transform;
        var q = t.Rotation;
        var size = ScreenSize;
        float th = TanHalf;
        float nx = pixels.X / size.X * 2f - 1f;
        float ny = pixels.Y / size.Y * 2f - 1f;
        return Vector3.Transform(Vector3.UnitZ, q)
            + Vector3.Transform(Vector3.UnitX, q) * (nx * th * (size.X / size.Y))
            + Vector3.Transform(Vector3.UnitY, q) * (ny * th);
    }

    /// <summary>The world-to-view matrix of a pose (System.Numerics row vectors; view +z forward, +x right).</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1);
    }

    /// <summary>OpenGL-style projection (depth -1..1) of a view whose +z points forward.</summary>
    internal static Matrix4x4 ProjectionMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float th = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        float sy = 1f / th, sx = sy / aspect;
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }
}
