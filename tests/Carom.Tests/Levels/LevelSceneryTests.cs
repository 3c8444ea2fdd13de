using System.Text.Json;
using Carom.Levels;

namespace Carom.Tests.Levels;

/// <summary>Scenery in the shipped levels that could pass for an obstacle must not float: a bush
/// rests on the floor or on a block, or a player takes it for something a bullet would meet.</summary>
public sealed class LevelSceneryTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultDirectory, "Level*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryBush_RestsOnSomething(string level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelLoader.DefaultDirectory, level + ".json")));
        var children = doc.RootElement.GetProperty("root").GetProperty("children").EnumerateArray().ToList();
        // Tops of the unturned blocks (x from, x to, y); the floor's top is the ground.
        var tops = new List<(float x0, float x1, float y)>();
        var cords = new List<(float x0, float x1, float bottom)>();
        foreach (var c in children)
        {
            if (Template(c) == "Decoration")
            {
                var (dp, ds) = (Vec(c, "position"), Vec(c, "scale"));
                cords.Add((dp[0] - ds[0] / 2 - 0.05f, dp[0] + ds[0] / 2 + 0.05f, dp[1] - ds[1] / 2));
            }
            if (Template(c) is not ("Floor" or "Platform" or "Wall") || c.TryGetProperty("rotation", out _)) continue;
            var (p, s) = (Vec(c, "position"), Vec(c, "scale"));
            tops.Add((p[0] - s[0] / 2, p[0] + s[0] / 2, p[1] + s[1] / 2));
        }
        foreach (var c in children.Where(c => Template(c) == "Bush"))
        {
            var (p, s) = (Vec(c, "position"), Vec(c, "scale"));
            float bottom = p[1] - s[1] / 2;
            float top = p[1] + s[1] / 2;
            bool rests = tops.Any(t => p[0] >= t.x0 && p[0] <= t.x1 && MathF.Abs(bottom - t.y) < 0.15f)
                || cords.Any(d => p[0] >= d.x0 && p[0] <= d.x1 && d.bottom > p[1] && d.bottom < top + 0.15f);
            Assert.True(rests, $"{level}: the bush at ({p[0]}, {p[1]}) floats (its bottom at y {bottom} stands on nothing)");
        }
    }

    static string? Template(JsonElement node) => node.TryGetProperty("template", out var t) ? t.GetString() : null;

    static float[] Vec(JsonElement node, string key)
    {
        if (!node.TryGetProperty(key, out var v)) return new[] { key == "scale" ? 1f : 0f, key == "scale" ? 1f : 0f, key == "scale" ? 1f : 0f };
        if (v.ValueKind == JsonValueKind.Number) return new[] { v.GetSingle(), v.GetSingle(), v.GetSingle() };
        return new[] { v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle() };
    }
}
