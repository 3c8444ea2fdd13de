using System.Numerics;
using System.Text.Json;
using Carom.Engine.Animation;
using Carom.Engine.Kits;

namespace Carom.Engine.Core;

/// <summary>
/// A key-framed clip written in a scene file:
/// <c>{ "Target": "Gate", "Loop": false, "Keys": [ { "Time": 0, "Rotation": [0, 0, 0] },
/// { "Time": 0.6, "Rotation": [0, 0, -90], "Ease": "OutBounce" } ] }</c>. Every key names its time
/// and at least a position or a rotation; times rise from key to key.
/// </summary>
internal static class KeyframeClipReader
{
    public static KeyframeClip Read(JsonElement v, Func<(JsonElement value, Type type), object?> convert, Func<string, Exception> wrong)
    {
        if (v.ValueKind != JsonValueKind.Object) throw wrong("expected a clip { \"Keys\": [...] }");
        var clip = new KeyframeClip();
        bool keysGiven = false;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Loop": clip.Loop = (bool)convert((p.Value, typeof(bool)))!; break;
                case "Target": clip.Target = (string?)convert((p.Value, typeof(string))); break;
                case "Keys":
                    keysGiven = true;
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() == 0) throw wrong("\"Keys\" must be a non-empty array of keys");
                    foreach (var k in p.Value.EnumerateArray()) clip.Keys.Add(ReadKey(k, convert, wrong));
                    break;
                default: throw wrong($"unknown clip key \"{p.Name}\" (expected Keys, Loop, Target)");
            }
        }
        if (!keysGiven) throw wrong("a clip needs \"Keys\"");
        for (int i = 1; i < clip.Keys.Count; i++)
            if (!(clip.Keys[i].Time > clip.Keys[i - 1].Time)) throw wrong($"key {i + 1}'s Time must come after key {i}'s");
        return clip;
    }

    static TransformKey ReadKey(JsonElement k, Func<(JsonElement value, Type type), object?> convert, Func<string, Exception> wrong)
    {
        if (k.ValueKind != JsonValueKind.Object) throw wrong("each key must be an object { \"Time\", \"Position\", \"Rotation\", \"Ease\" }");
        var key = new TransformKey();
        bool timed = false;
        foreach (var p in k.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Time":
                    key.Time = (float)convert((p.Value, typeof(float)))!;
                    if (key.Time < 0f) throw wrong("a key's Time must be 0 or more");
                    timed = true;
                    break;
                case "Position": key.Position = (Vector3)convert((p.Value, typeof(Vector3)))!; break;
                case "Rotation": key.Rotation = (Vector3)convert((p.Value, typeof(Vector3)))!; break;
                case "Ease": key.Ease = (Ease)convert((p.Value, typeof(Ease)))!; break;
                default: throw wrong($"unknown key field \"{p.Name}\" (expected Time, Position, Rotation, Ease)");
            }
        }
        if (!timed) throw wrong("every key needs a Time");
        if (key.Position == null && key.Rotation == null) throw wrong("every key needs a Position or a Rotation");
        return key;
    }
}
