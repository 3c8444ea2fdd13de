using System.Numerics;
using System.Text.Json;

namespace Carom.Engine.Core;

/// <summary>A parsed and checked scene file: the tree of objects and the objects by id. Nothing is built yet.</summary>
public sealed class SceneFile
{
    public required string File;
    public required Node Root;
    public readonly Dictionary<string, Node> ById = new(StringComparer.Ordinal);
    /// <summary>When set (checking, not playing), references to the wrong kind of object are gathered
    /// here and left unset instead of stopping the build at the first.</summary>
    public List<SceneFileException>? Collected;

    public sealed class Node
    {
        public string? Id;
        public string? Template;
        public string Name = "Object";
        public Vector3 Position;
        public Vector3 Rotation;
        public Vector3 Scale = Vector3.One;
        public bool ScaleGiven;
        public bool Active = true;
        public string? Layer;
        public readonly List<(string key, JsonElement value)> Fields = new();
        public readonly List<Node> Children = new();
    }
}
