namespace Carom.Engine.Core;

/// <summary>
/// A named object layer: its index (0..31) and name. Converts to the index wherever an int layer is
/// asked for (<see cref="SceneObject.Layer"/>, the collision matrix).
/// </summary>
public readonly record struct Layer(int Index, string Name)
{
    /// <summary>The bit of this layer in a layer mask.</summary>
    public int Mask => 1 << Index;

    public static implicit operator int(Layer layer) => layer.Index;

    public override string ToString() => Name;
}
