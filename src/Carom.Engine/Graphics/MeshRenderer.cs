/*
 * Keeps an enabled renderer listed in its runtime's graphics world, and looks up the mesh filter
 * on first use, again whenever the kept one is destroyed or has another owner.
 */
using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material, flat-shaded and lit.</summary>
public sealed class MeshRenderer : Behaviour, IRegistered
{
    public Material Material = new();

    int IRegistered.RegistrySlot { get; set; } = -1;
    internal MeshFilter? filter;

    internal MeshFilter? Filter
    {
        get
        {
            if (filter == null || filter.IsDestroyed || filter.owner != owner) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    protected override void OnEnable() => GraphicsWorld.Of(Runtime).meshes.Add(this);
    protected override void OnDisable() => GraphicsWorld.Of(Runtime).meshes.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ((IRegistered)this).RegistrySlot = -1;
        // Dropped so that the clone's first read of Filter searches its own object.
        filter = null;
    }
}
