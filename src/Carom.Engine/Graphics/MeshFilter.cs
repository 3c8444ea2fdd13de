using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>Holds the mesh of an object; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshFilter : Behaviour
{
    /// <summary>Shared by reference between clones (meshes are read far more than changed).</summary>
    public Mesh? Mesh;
}
