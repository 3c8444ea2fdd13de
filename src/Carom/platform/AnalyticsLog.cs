using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Carom.Platform;

/// <summary>
/// Analytics events, one JSON object a line in <c>analytics.jsonl</c>:
/// <c>{"frame":N,"time":S,"event":"NAME","params":{...}}</c>. Whole numbers are written as
/// integers, floats always with a decimal point. Each event is appended and the file closed
/// before the call returns, so a crash loses nothing already reported. A write failure is
/// reported once on standard error and the game goes on.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    readonly string path;
    readonly MemoryStream buffer = new();
    bool failed;

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public AnalyticsLog(string storageFolder) => path = Path.Combine(storageFolder, FileName);

    public string FilePath => path;

    public void Write(int frame, float time, string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WritePropertyName("time");
            w.WriteRawValue(Float(time));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters)
            {
                w.WritePropertyName(k);
                WriteValue(w, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A FIFO or a device in its place would block the game or swallow the log.
            if (!Carom.Engine.Core.BoundedFile.IsRegularOrMissing(path)) throw new IOException("it is not a regular file");
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            f.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            f.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failed) return;
            failed = true;
            Console.Error.WriteLine($"carom: analytics cannot be written to {path}: {e.Message}");
        }
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short s: w.WriteNumberValue(s); break;
            case byte b: w.WriteNumberValue(b); break;
            case uint u: w.WriteNumberValue(u); break;
            case float f: w.WriteRawValue(Float(f)); break;
            case double d: w.WriteRawValue(Double(d)); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string str: w.WriteStringValue(str); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>The shortest text that reads back as the same float, always with a decimal point (NaN and infinities as null).</summary>
    public static string Float(float f) => float.IsFinite(f) ? WithPoint(f.ToString("R", CultureInfo.InvariantCulture)) : "null";

    public static string Double(double d) => double.IsFinite(d) ? WithPoint(d.ToString("R", CultureInfo.InvariantCulture)) : "null";

    static string WithPoint(string s)
    {
        int e = s.IndexOfAny(new[] { 'E', 'e' });
        string mantissa = e < 0 ? s : s[..e];
        if (mantissa.Contains('.')) return s;
        return e < 0 ? s + ".0" : mantissa + ".0" + s[e..];
    }
}
