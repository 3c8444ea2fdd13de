using System.Numerics;
using System.Text.Json;
using Carom.Engine.Core;

namespace Carom.Engine.Hosting;

/// <summary>
/// Writes a JSON array describing every active scene object: name, path, scene, layer, active,
/// world position, screen position (pixels, bottom-left origin) and component type names.
/// </summary>
public static class SceneDump
{
    /// <summary>Where the runtime's main camera shows a point (pixels, bottom-left origin); null without a camera or behind it.</summary>
    public static Vector2? MainCameraScreen(Runtime runtime, Vector3 world)
    {
        if (runtime.FindSystem<Carom.Engine.Graphics.GraphicsWorld>()?.MainCamera() is not { } cam) return null;
        var s = cam.WorldToScreenPoint(world);
        return s.Z > 0f ? new Vector2(s.X, s.Y) : null;
    }

    public static void Write(Runtime runtime, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartArray();
        foreach (var o in runtime.ActiveObjects())
        {
            w.WriteStartObject();
            w.WriteString("name", o.Name);
            w.WriteString("path", o.Path);
            w.WriteString("scene", o.Scene?.Path ?? "");
            w.WriteString("layer", o.LayerName);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            var p = o.Transform.Position;
            w.WriteStartArray("position");
            w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteNumberValue(p.Z);
            w.WriteEndArray();
            var s = MainCameraScreen(runtime, p);
            w.WritePropertyName("screen");
            if (s is { } sp)
            {
                w.WriteStartArray();
                w.WriteNumberValue(sp.X); w.WriteNumberValue(sp.Y);
                w.WriteEndArray();
            }
            else w.WriteNullValue();
            w.WriteStartArray("components");
            foreach (var c in o.Components) if (!c.IsDestroyed) w.WriteStringValue(c.GetType().Name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
