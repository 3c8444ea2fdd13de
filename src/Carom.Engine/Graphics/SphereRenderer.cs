using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>
/// A small lit sphere at the object's position, drawn through the batched instanced path
/// (<see cref="AtomBatch"/>): thousands of atoms cost a few draw calls. The drawn radius is
/// <see cref="Radius"/> times the largest component of the object's scale.
/// </summary>
public sealed class SphereRenderer : Behaviour, IRegistered
{
    public float Radius = 0.5f;
    public Color Color = Color.White;
    /// <summary>0 lit as usual, 1 fully self-lit (glowing atoms, effects).</summary>
    public float Emission;

    int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>The drawn radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    protected override void OnEnable() => GraphicsWorld.Of(Runtime).spheres.Add(this);
    protected override void OnDisable() => GraphicsWorld.Of(Runtime).spheres.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ((IRegistered)this).RegistrySlot = -1;
    }
}
