/*
 * Checks the camera's mapping between world points and screen pixels, in both directions, and how
 * Camera.Main picks a camera. The cameras live in the inherited Scene and take their window size
 * from Rt.Pointer, so a test that needs another size sets it before projecting. Tests that leave
 * the size alone count on a 540 x 960 window. Expected values come from hand geometry or from
 * sending a pixel out into the world and back.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Graphics;

public sealed class CameraTests : RuntimeTest
{
    /// <summary>
    /// The MainCamera tag makes Camera.Main choose this camera over an untagged one. The fov is the
    /// vertical angle in degrees.
    /// </summary>
    Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var o = new SceneObject("Main Camera", Scene) { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void WorldToScreen_IsLeftHanded_WithTheOriginBottomLeft()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.Same(cam, Camera.Main);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // A point on the camera's axis lands mid-screen, at half of 540 and half of 960. Z is the
        // depth in front of the camera: 0 - (-10) = 10.
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        // +x to the right, +y up.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 480f);
        // At depth 10 with a 60 degree view, the top edge of the screen is 10 tan 30 up.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(MathF.PI / 6f), 0)).Y, 2);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(540, 960, 20f, -35f)]
    [InlineData(1080, 1920, -10f, 170f)]
    [InlineData(960, 540, 5f, 80f)]
    public void ScreenPointToRay_AndBack_GivesTheSamePixel(int width, int height, float pitch, float yaw)
    {
        Rt.Pointer.ScreenWidth = width;
        Rt.Pointer.ScreenHeight = height;
        var cam = MakeCamera(new Vector3(1, 2, -8), MathUtil.Euler(pitch, yaw, 0f), fov: 45f);
        // Two opposite corners, an off-centre pixel and the exact centre. For 540 x 960 the third
        // is (162, 768).
        foreach (var px in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(width * 0.3f, height * 0.8f), new Vector2(width / 2f, height / 2f) })
        {
            var ray = cam.ScreenPointToRay(px);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            foreach (float d in new[] { 0.5f, 7f, 60f })
            {
                // GetPoint measures along the slanted ray while Z is depth along the view axis, so
                // off centre the two differ and just the sign of Z is checked.
                var back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.Equal(px.X, back.X, 1);
                Assert.Equal(px.Y, back.Y, 1);
                Assert.True(back.Z > 0f);
            }
        }
        // A depth given with the pixel lands at that depth.
        var w = cam.ScreenToWorldPoint(new Vector3(100, 200, 12));
        var s = cam.WorldToScreenPoint(w);
        Assert.Equal(new Vector3(100, 200, 12), s, new Tolerance(1e-2f));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    [InlineData(960, 960)]
    [InlineData(1080, 1920)]
    [InlineData(400, 1200)]
    [InlineData(1200, 540)]
    public void AFittedView_KeepsWhatItsFramingShowed_AtAnyWindowShape(int width, int height)
    {
        // The corners of the play plane a 540 x 960 window shows.
        var cam = MakeCamera(new Vector3(0, 4, -15), Quaternion.Identity, fov: 50f);
        // 540 / 960 = 0.5625 is the window shape for which the 50 degree field was chosen.
        cam.FitAspect = 540f / 960f;
        var framed = new List<Vector3>();
        foreach (var px in new[] { new Vector2(0, 0), new Vector2(540, 0), new Vector2(0, 960), new Vector2(540, 960) })
        {
            Assert.True(cam.ScreenPointToRay(px).IntersectPlaneZ(0f, out var hit));
            framed.Add(hit);
        }

        // The window changes after the corners were collected, so the same world points are judged
        // in the new shape.
        Rt.Pointer.ScreenWidth = width;
        Rt.Pointer.ScreenHeight = height;
        foreach (var corner in framed)
        {
            var p = cam.WorldToScreenPoint(corner);
            Assert.InRange(p.X, -0.5f, width + 0.5f);
            Assert.InRange(p.Y, -0.5f, height + 0.5f);
        }
        // Nothing is lost the other way either: the framing fills the window along one side,
        // and a window at least as wide as 9:16 keeps the authored vertical field.
        float aspect = (float)width / height;
        // For 1080 x 1920 both sides are exactly 0.5625, so equality takes this branch. 400 x 1200
        // gives about 0.333, too narrow for the framed width, so the vertical field has to grow
        // beyond 50.
        if (aspect >= 540f / 960f) Assert.Equal(50f, cam.ViewFieldOfView(aspect), 3);
        else Assert.True(cam.ViewFieldOfView(aspect) > 50f);
        // framed[0] is the bottom-left corner and framed[3] the top-right. A wider window is
        // filled by height, so top.Y meets the upper edge; a narrower one is filled by width, so
        // left.X meets 0.
        var left = cam.WorldToScreenPoint(framed[0]);
        var top = cam.WorldToScreenPoint(framed[3]);
        Assert.True(MathF.Abs(left.X) < 0.5f || MathF.Abs(top.Y - height) < 0.5f, $"left {left.X}, top {top.Y}");
    }

    [Fact]
    public void RayThroughAPixel_MeetsThePlayPlane_WhereThatPixelShowsIt()
    {
        // The look direction is the origin minus the position, so the camera is aimed at the world
        // origin. Pixel (400, 300) then lies right of and below the centre, giving a slanted ray.
        var cam = MakeCamera(new Vector3(0, 3, -12), MathUtil.LookRotation(new Vector3(0, -3, 12)));
        var ray = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(ray.IntersectPlaneZ(0f, out var hit));
        Assert.Equal(0f, hit.Z, 4);
        var px = cam.WorldToScreenPoint(hit);
        Assert.Equal(400f, px.X, 1);
        Assert.Equal(300f, px.Y, 1);
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndIsNullWithoutCameras()
    {
        // This has to run before a camera is added to the scene.
        Assert.Null(Camera.Main);
        var other = new SceneObject("Other", Scene).AddComponent<Camera>();
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, Camera.Main);
        // Disabling the tagged camera takes it out of the choice, and the untagged one is picked
        // again.
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
    }

    sealed class Tolerance : IEqualityComparer<Vector3>
    {
        readonly float eps;
        public Tolerance(float eps) => this.eps = eps;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within eps count as equal and equal values must share a hash code, so the hash
        /// is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
