using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>
/// A virtual camera: a pose (this object's transform) and a field of view. The main camera blends
/// smoothly to the enabled rig of highest <see cref="Priority"/> (on a tie, the one enabled last).
/// The very first rig is taken at once so a scene does not open with a sweep.
/// </summary>
public sealed class CameraRig : Behaviour
{
    public int Priority = 10;
    public float FieldOfView = 60f;
    /// <summary>The window shape (width over height) this view was framed on; the camera keeps that
    /// framing's width in view on narrower windows (0: no fit, the vertical field holds).</summary>
    public float FitAspect;
    /// <summary>Seconds the main camera takes to blend into this rig.</summary>
    public float BlendTime = 1f;

    internal int enableStamp;

    /// <summary>Where this rig's view shows a world point, in screen pixels (bottom-left origin).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        Camera.WorldToScreenPoint(world, Transform.Position, Transform.Rotation, FieldOfView, FitAspect);

    /// <summary>True while the main camera is on (or blending to) this rig.</summary>
    public bool IsLive => RuntimeOrNull?.FindSystem<GraphicsWorld>()?.blender.Target == this;

    protected override void OnEnable()
    {
        var w = GraphicsWorld.Of(Runtime);
        enableStamp = w.NextEnableStamp();
        if (!w.rigs.Contains(this)) w.rigs.Add(this);
    }

    protected override void OnDisable() => GraphicsWorld.Of(Runtime).rigs.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        enableStamp = 0;
    }

    /// <summary>Moves the main camera towards the winning rig, once per frame.</summary>
    internal sealed class Blender
    {
        public CameraRig? Target;
        bool everHadRig;
        Vector3 fromPos;
        Quaternion fromRot;
        float fromFov;
        float elapsed, duration;

        public void Update(GraphicsWorld world, Camera camera, float dt)
        {
            CameraRig? best = null;
            foreach (var r in world.rigs)
            {
                if (best == null || r.Priority > best.Priority || (r.Priority == best.Priority && r.enableStamp > best.enableStamp))
                    best = r;
            }
            if (best == null) { Target = null; return; }

            var ct = camera.Transform;
            if (best != Target)
            {
                if (!everHadRig)
                {
                    duration = 0f;
                }
                else
                {
                    fromPos = ct.Position;
                    fromRot = ct.Rotation;
                    fromFov = camera.FieldOfView;
                    duration = MathF.Max(0f, best.BlendTime);
                }
                elapsed = 0f;
                Target = best;
                everHadRig = true;
            }

            var rt = best.Transform;
            var toPos = rt.Position;
            var toRot = rt.Rotation;
            var toFov = best.FieldOfView;
            if (elapsed >= duration)
            {
                ct.SetPositionAndRotation(toPos, toRot);
                camera.FieldOfView = toFov;
                camera.FitAspect = best.FitAspect;
                return;
            }
            elapsed += dt;
            float w = Ease(Math.Clamp(elapsed / duration, 0f, 1f));
            ct.SetPositionAndRotation(Vector3.Lerp(fromPos, toPos, w), Quaternion.Slerp(fromRot, toRot, w));
            camera.FieldOfView = fromFov + (toFov - fromFov) * w;
            camera.FitAspect = best.FitAspect;
        }

        /// <summary>Smooth start and stop (ease in and out).</summary>
        static float Ease(float t) => t * t * (3f - 2f * t);
    }
}
