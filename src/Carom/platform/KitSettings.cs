using System.Globalization;
using System.Text.Json;
using Carom.Engine.Core;

namespace Carom.Platform;

/// <summary>
/// Settings and remote configuration of the local kit, read from <c>kit-settings.json</c> in the
/// storage folder. A missing file means the defaults; a malformed one gets one message on
/// standard error and the defaults (nothing of a half-read file is used).
///
/// <code>
/// {
///   "minimumInterstitialInterval": 30,      seconds between interstitials (the game's timer)
///   "rewardVideoInterstitialInterval": 30,  seconds without interstitials after a reward
///   "interstitialStartLevel": 2,            no interstitial until the player has played past this
///   "interstitialSeconds": 3,               window: countdown before an interstitial can be closed
///   "rewardedSeconds": 5,                   window: how long a rewarded advertisement plays
///   "scriptedSeconds": 1,                   scripted runs: simulated play time before the answer
///   "remoteConfig": { "beforeLevelComplete": 0 }
/// }
/// </code>
/// </summary>
public sealed class KitSettings
{
    public const string FileName = "kit-settings.json";

    /// <summary>A settings file is a few lines; anything longer is not one (or never ends).</summary>
    public const int MaxFileBytes = 64 * 1024;

    public float MinimumInterstitialInterval { get; private set; } = 30f;
    public float RewardVideoInterstitialInterval { get; private set; } = 30f;
    public int InterstitialStartLevel { get; private set; } = 2;
    public float InterstitialSeconds { get; private set; } = 3f;
    public float RewardedSeconds { get; private set; } = 5f;
    public float ScriptedSeconds { get; private set; } = 1f;

    /// <summary>Remote values by name: long, double, bool or string.</summary>
    public IReadOnlyDictionary<string, object> Remote => remote;
    readonly Dictionary<string, object> remote = new(StringComparer.Ordinal) { ["beforeLevelComplete"] = 0L };

    public static KitSettings Defaults() => new();

    /// <summary>Reads the file in the storage folder; problems go to the error writer (standard error by default).</summary>
    public static KitSettings Load(string storageFolder, TextWriter? errors = null)
    {
        var path = Path.Combine(storageFolder, FileName);
        if (BoundedFile.KindOf(path) == BoundedFile.Kind.Missing) return Defaults();
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(errors, path, $"cannot be read ({e.Message})");
            return Defaults();
        }
        try { return Parse(text); }
        catch (FormatException e)
        {
            Report(errors, path, e.Message);
            return Defaults();
        }
    }

    static void Report(TextWriter? errors, string path, string problem) =>
        (errors ?? Console.Error).WriteLine(MessageText.OneLine($"carom: {path}: {problem}; using the default advertisement settings"));

    /// <summary>Parses the settings text; throws FormatException naming the first problem.</summary>
    public static KitSettings Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON (line {e.LineNumber + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (JsonCheck.Find(root) is { } bad) throw new FormatException($"{bad.Where}: {bad.What}");
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings must be one JSON object");
            var s = new KitSettings();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "minimumInterstitialInterval": s.MinimumInterstitialInterval = Seconds(p, 0, 86400); break;
                    case "rewardVideoInterstitialInterval": s.RewardVideoInterstitialInterval = Seconds(p, 0, 86400); break;
                    case "interstitialStartLevel": s.InterstitialStartLevel = WholeNumber(p); break;
                    case "interstitialSeconds": s.InterstitialSeconds = Seconds(p, 0.1, 60); break;
                    case "rewardedSeconds": s.RewardedSeconds = Seconds(p, 0.1, 60); break;
                    case "scriptedSeconds": s.ScriptedSeconds = Seconds(p, 0, 60); break;
                    case "remoteConfig":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException("\"remoteConfig\" must be an object");
                        foreach (var r in p.Value.EnumerateObject()) s.remote[r.Name] = RemoteValue(r);
                        break;
                    default:
                        throw new FormatException($"unknown setting \"{p.Name}\"");
                }
            }
            return s;
        }
    }

    static string FirstSentence(string m)
    {
        int dot = m.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? m[..dot] : m.TrimEnd('.');
    }

    // Bounds are doubles: the documented 0.1 as a float is 0.10000000149, which refused 0.1 itself.
    static float Seconds(JsonProperty p, double min, double max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"\"{p.Name}\" must be a number of seconds");
        if (d < min || d > max)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{p.Name}\" must be between {min} and {max} seconds, not {d}"));
        return (float)d;
    }

    static int WholeNumber(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n))
            throw new FormatException($"\"{p.Name}\" must be a whole number");
        if (n < 0) throw new FormatException($"\"{p.Name}\" must be 0 or more");
        return n;
    }

    static object RemoteValue(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.Number when p.Value.TryGetInt64(out long l) => l,
        JsonValueKind.Number => p.Value.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => p.Value.GetString()!,
        _ => throw new FormatException($"remote value \"{p.Name}\" must be a number, true/false or a string"),
    };
}
