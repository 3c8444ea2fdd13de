/*
 * Puts a named pipe where the save, the analytics log or an input script belongs and checks that
 * each reader finishes with a one-line refusal. The access runs inside
 * HostileFiles.FinishesBeside, which reports whether it ended. Console.Error is shared by the
 * whole process, so it is swapped only for the call, and the class sits in the ConsoleCapture
 * collection.
 */
using Carom.Engine.Input;
using Carom.Models;
using Carom.Platform;

namespace Carom.Tests.Hostile;

/// <summary>A FIFO with no writer where the game reads or appends a file: refused at once, never waited on.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class FifoTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("carom-fifo").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("GameData.save")]
    [InlineData("analytics.jsonl")]
    [InlineData("script.txt")]
    public void AFifoInPlaceOfAFile_IsRefused_NotWaitedOn(string name)
    {
        var fifo = Path.Combine(dir, name);
        HostileFiles.MakeFifo(fifo);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        string? refused = null;
        try
        {
            Assert.True(HostileFiles.FinishesBeside(fifo, () =>
            {
                switch (name)
                {
                    case "GameData.save":
                        // Like a damaged save: set aside, and a new record starts.
                        Assert.True(GameDataFile.Load(fifo).IsNew);
                        break;
                    case "analytics.jsonl":
                        // Write must return normally; its refusal is read from the captured error
                        // output.
                        new AnalyticsLog(dir).Write(1, 0f, "level_started", new Dictionary<string, object>());
                        break;
                    default:
                        // A script's refusal arrives as an exception, so its message is kept for
                        // the shared checks below.
                        refused = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(fifo)).Message;
                        break;
                }
            }), "finished without a writer");
        }
        finally { Console.SetError(old); }
        // Trimming drops the final line break, so any newline left means a message of several
        // lines.
        var message = refused ?? err.ToString().Trim();
        Assert.Contains("not a regular file", message);
        Assert.DoesNotContain('\n', message);
        if (name == "GameData.save") Assert.False(File.Exists(fifo) || Directory.Exists(fifo), "moved aside");
    }
}
