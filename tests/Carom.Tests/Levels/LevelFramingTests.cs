using System.Numerics;
using System.Text.Json;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Levels;
using Carom.Templates;

namespace Carom.Tests.Levels;

/// <summary>
/// Every shipped level seen through its own camera rig at the window shapes players use: the
/// figures, the killer strips and the walls a bank shot needs stay on screen, whether the window
/// is taller or wider than the 540 x 960 the rooms were framed on.
/// </summary>
public sealed class LevelFramingTests
{
    public static TheoryData<string, int, int> Shapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultDirectory, "Level*.json").Order())
            foreach (var (w, h) in new[] { (540, 960), (540, 1200), (960, 960), (1080, 1920) })
                data.Add(Path.GetFileNameWithoutExtension(file), w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheRoom_StaysInView(string level, int width, int height)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelLoader.DefaultDirectory, level + ".json")));
        var children = doc.RootElement.GetProperty("root").GetProperty("children");
        var rt = new Runtime(new RuntimeOptions { Headless = true, ScreenWidth = width, ScreenHeight = height, StoragePath = Path.GetTempPath() });
        try
        {
            var scene = rt.Scenes.CreateEmpty("Framing");
            new SceneObject("Main Camera", scene) { Tag = "MainCamera" }.AddComponent<Camera>();
            var rigTemplate = GameTemplates.Get("LevelCamera");
            foreach (var c in children.EnumerateArray())
                if (Template(c) == "LevelCamera")
                    rt.Instantiate(rigTemplate, Vec(c, "position", Vector3.Zero), Quaternion.Identity);
            rt.Frame(1f / 60f);
            var cam = Camera.Main!;

            foreach (var c in children.EnumerateArray())
            {
                var at = Vec(c, "position", Vector3.Zero);
                if (at.Z != 0f) continue; // scenery behind the play plane may run off the edges
                switch (Template(c))
                {
                    case "Enemy" or "Shooter":
                        // Soles and head, and a shoulder's width either side.
                        Visible(cam, at + new Vector3(-0.3f, 0f, 0f), level, c);
                        Visible(cam, at + new Vector3(0.3f, 1.8f, 0f), level, c);
                        break;
                    case "Killer":
                        Visible(cam, at, level, c);
                        break;
                    case "Wall" when c.TryGetProperty("name", out var n) && n.GetString() is "LeftWall" or "RightWall":
                        // The face a bullet bounces off, in the play plane.
                        var half = Vec(c, "scale", Vector3.One).X * 0.5f;
                        Visible(cam, at + new Vector3(at.X < 0f ? half : -half, 0f, 0f), level, c);
                        break;
                }
            }
        }
        finally { rt.Shutdown(); }
    }

    static void Visible(Camera cam, Vector3 world, string level, JsonElement node)
    {
        var p = cam.WorldToScreenPoint(world);
        var size = Camera.ScreenSize;
        // The rooms' side walls are framed flush with the 540 x 960 window's edges (their bounce
        // faces 2 pixels out, the walls' depth in view): a slack of 1% of the width.
        float slack = size.X * 0.01f;
        bool inside = p.X >= -slack && p.X <= size.X + slack && p.Y >= -slack && p.Y <= size.Y + slack;
        Assert.True(inside, $"{level} at {size.X}x{size.Y}: {node} at {world} is drawn at ({p.X:0}, {p.Y:0}), off screen");
    }

    static string? Template(JsonElement node) => node.TryGetProperty("template", out var t) ? t.GetString() : null;

    static Vector3 Vec(JsonElement node, string key, Vector3 fallback)
    {
        if (!node.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }
}
