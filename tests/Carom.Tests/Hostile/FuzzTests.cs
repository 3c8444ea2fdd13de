/*
 * Makes mutants of saves, level files and the catalogue, and random input scripts, then passes
 * each to its reader and checks both outcomes: a clean refusal, or a result the game can use.
 * MutateBytes serves the saves, and MutateJson serves the levels and the catalogue. Each test
 * draws from one seeded Random throughout, so a case replays only after the cases before it, and
 * adding or reordering a draw changes those that follow. The level, catalogue and script tests
 * also require that some cases pass, so the second outcome is really exercised.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Input;
using Carom.Levels;
using Carom.Models;
using Carom.Templates;
using Carom.Tests.Flow;
using Carom.Tests.Save;

namespace Carom.Tests.Hostile;

/// <summary>
/// Seeded, bounded fuzzing of what the game reads from outside: the save file, the level files
/// and the catalogue, and input scripts. Each case is a mutant of a real file (or a random script)
/// made from a fixed seed, so a failure names a case that replays. What must hold: a mistake is
/// refused by the check with its own one-line message and nothing else escapes; what the check
/// lets through, the game can use.
/// </summary>
[Collection(ConsoleCapture.Name)]
public sealed partial class FuzzTests : StorageTest
{
    // ---- the save reader ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SaveReader_LoadsAUsableRecord_OrKeepsTheFileByteForByte(int seed)
    {
        var rng = new Random(seed);
        // Three different starting points: a default record, one with extreme numbers and several
        // guns, and one whose empty UnlockedGuns list must come back filled if it loads.
        var sources = new[]
        {
            GameDataStream.Write(new GameData()),
            GameDataStream.Write(new GameData { Money = -7, TotalLevel = int.MaxValue, ActiveGun = "ak47", EarnedGuns = new List<string> { "pistol", "ak47", "laser" } }),
            GameDataStream.Write(new GameData { EarnedGuns = new List<string>(300) { "x" }, UnlockedGuns = new List<string>() }),
        };
        for (int n = 0; n < 600; n++)
        {
            var bytes = MutateBytes(rng, sources);
            File.WriteAllBytes(SaveFile, bytes);
            // A file left by an earlier case would otherwise satisfy the existence check below.
            if (File.Exists(DamagedFile)) File.Delete(DamagedFile);
            var quiet = Console.Error;
            // Refusals are expected by the hundred, so their messages are muted, and the finally
            // block restores the writer even if Load throws.
            Console.SetError(TextWriter.Null);
            GameDataFile.LoadResult r;
            try { r = GameDataFile.Load(SaveFile); }
            finally { Console.SetError(quiet); }

            string where = $"seed {seed} case {n}";
            // A new record means the save was refused, and the player's bytes must then survive
            // untouched in the damaged file.
            if (r.IsNew)
            {
                Assert.True(File.Exists(DamagedFile), where);
                Assert.Equal(bytes, File.ReadAllBytes(DamagedFile));
            }
            else
            {
                Assert.NotEmpty(r.Data.EarnedGuns);
                Assert.NotEmpty(r.Data.UnlockedGuns);
                // Were both properties one shared list, adding a gun to either would change the
                // other.
                Assert.NotSame(r.Data.EarnedGuns, r.Data.UnlockedGuns);
                Assert.False(string.IsNullOrEmpty(r.Data.ActiveGun), where);
                // What loads, saves and loads again unchanged.
                Assert.True(GameDataFile.Save(SaveFile, r.Data), where);
                SaveAssert.Same(r.Data, GameDataFile.Load(SaveFile).Data);
            }
        }
    }

    /// <summary>
    /// Makes one to four edits on a copy, so the sources stay intact for later cases.
    /// </summary>
    static byte[] MutateBytes(Random rng, byte[][] sources)
    {
        var b = new List<byte>(sources[rng.Next(sources.Length)]);
        int edits = 1 + rng.Next(4);
        // Stops once the bytes run out, as there is no position left to edit.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(8))); break;
                case 2: b.Insert(at, (byte)rng.Next(256)); break;
                // Cuts the tail off, as a half-written file would be.
                case 3: b.RemoveRange(at, b.Count - at); break;
                // Lengths and ids are 32-bit little-endian: the values that hurt most.
                case 4:
                    var v = BitConverter.GetBytes(rng.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => 0, _ => rng.Next() });
                    // Overwrites in place and stops at the end of the data: two bytes from the
                    // end, only two of the four are written.
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = v[k];
                    break;
                default:
                    var other = sources[rng.Next(sources.Length)];
                    int from = rng.Next(other.Length), len = Math.Min(other.Length - from, 1 + rng.Next(16));
                    // Splices in up to 16 bytes of a source, possibly the same one, so valid
                    // fragments turn up in the wrong place.
                    b.InsertRange(at, other.Skip(from).Take(len));
                    break;
            }
        }
        return b.ToArray();
    }

    // ---- the level files ----

    static readonly string[] Numbers = { "1e9", "-1e30", "1e15", "0", "-0.0001", "3.4e38", "1e400", "2147483648", "999", "-999", "99.9", "0.001", "9999", "-9999", "3599", "1e-45" };

    /// <summary>
    /// Complete JSON tokens with their quotes, ready to replace a string. The first escapes half of
    /// a surrogate pair, which is well-formed JSON but not valid text, and null changes the value's
    /// type.
    /// </summary>
    static readonly string[] Strings = { "\"\\ud800\"", "\"\"", "\"Enemy\"", "\"Wall\"", "\"Killer\"", "\"@nowhere\"", "\"# 12345\"", "\"#FFFFFF\"", "\"Obstacle\"", "\"Guns/levelgun\"", "\"Shooter\"", "\"catalogue\"", "\"Click\"", "null" };

    /// <summary>
    /// Also matches digits inside strings, so names and colours can be altered as well as numeric
    /// values.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Takes a backslash together with the character after it, so an escaped quote does not end the
    /// token. Keys match as well as values.
    /// </summary>
    [GeneratedRegex("\"(\\\\.|[^\"\\\\])*\"")]
    private static partial Regex StringToken();

    /// <summary>
    /// Makes one to three edits. Swapping a number or a string has two chances in seven each and
    /// the other edits one each, so many mutants stay well-formed and get past the parser.
    /// </summary>
    static string MutateJson(Random rng, string text)
    {
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits; e++)
        {
            switch (rng.Next(7))
            {
                case 0:
                case 1:
                    text = ReplaceOne(rng, text, NumberToken(), () => Numbers[rng.Next(Numbers.Length)]);
                    break;
                case 2:
                case 3:
                    var templates = GameTemplates.Names.ToArray();
                    // One replacement in three is a real template name, which gives the later
                    // checks plausible but misplaced names.
                    text = ReplaceOne(rng, text, StringToken(), () => rng.Next(3) == 0 ? $"\"{templates[rng.Next(templates.Length)]}\"" : Strings[rng.Next(Strings.Length)]);
                    break;
                case 4:
                    // The same key again just before it.
                    var keys = Regex.Matches(text, "\"[A-Za-z.]+\"\\s*:");
                    if (keys.Count > 0)
                    {
                        var k = keys[rng.Next(keys.Count)];
                        // Turns "a": 5 into "a": 1, "a": 5, which is a duplicate key with a value
                        // of possibly the wrong type.
                        text = text.Insert(k.Index, k.Value + " 1, ");
                    }
                    break;
                case 5:
                    int at = rng.Next(text.Length);
                    text = text.Remove(at, Math.Min(text.Length - at, 1 + rng.Next(4)));
                    break;
                default:
                    text = text.Insert(rng.Next(text.Length), "{}[],:\"\\-"[rng.Next(9)].ToString());
                    break;
            }
        }
        return text;
    }

    /// <summary>
    /// Replaces one match chosen at random, by position, so equal tokens elsewhere stay as they
    /// are. Text without a match comes back unchanged.
    /// </summary>
    static string ReplaceOne(Random rng, string text, Regex token, Func<string> with)
    {
        var m = token.Matches(text);
        if (m.Count == 0) return text;
        var pick = m[rng.Next(m.Count)];
        return text[..pick.Index] + with() + text[(pick.Index + pick.Length)..];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LevelFiles_AreRefusedByTheCheckWithOneLine_OrPlayWithoutAborting(int seed)
    {
        var rng = new Random(seed);
        // Directory order is not guaranteed, and the seed picks files by index, so they are sorted
        // to make cases replay.
        var shipped = Directory.GetFiles(LevelLoader.DefaultDirectory, "Level*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var dir = Path.Combine(Dir, "levels");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "Mutant.json");
        // Keeps the text of each passing mutant, because the next case overwrites the file.
        var passed = new List<(int Case, string Text)>();
        for (int n = 0; n < 300; n++)
        {
            var text = MutateJson(rng, shipped[rng.Next(shipped.Length)]);
            File.WriteAllText(file, text);
            // The check throws nothing: every mistake is one line of its list.
            var problems = LevelLoader.CheckDirectory(dir);
            if (problems.Count == 0) passed.Add((n, text));
            foreach (var p in problems)
            {
                Assert.StartsWith("levels/Mutant.json: ", p);
                Assert.False(p.Contains('\n'), $"seed {seed} case {n}: {p}");
            }
        }
        // A few of the mutants that pass are played: opened in the game, shot at, and stepped.
        Assert.NotEmpty(passed);
        // Each one opens a whole game, so only the first eight are played.
        foreach (var (n, text) in passed.Take(8))
        {
            File.WriteAllText(file, text);
            PlayMutant(dir, $"seed {seed} case {n}");
        }
    }

    void PlayMutant(string dir, string where)
    {
        // The game stays closed until the levels are installed and the failure handler is
        // attached, or a failed load could go unseen.
        using var h = new FlowHarness(levels: new[] { LevelLoader.ScenePrefix + "Mutant" }, open: false, gunPrefab: "Guns/pistol");
        LevelLoader.Install(h.Rt, dir);
        string? failed = null;
        h.Rt.Scenes.LoadFailed += (_, m) => failed = m;
        // Presses at frame 20, drags by frame 26 and releases at 30; the 90 frames stepped below
        // leave about 60 for the shot to play out.
        h.Rt.Pointer.Source = ScriptedInput.Parse("20 down 300 500\n26 move 240 420\n30 up 240 420\n");
        h.Open();
        h.Step(90);
        Assert.True(failed == null, $"{where}: {failed}");
    }

    // ---- the catalogue ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Catalogues_AreRefusedWithOneLine_OrEveryNameTheyGiveBuilds(int seed)
    {
        var rng = new Random(seed);
        var shipped = File.ReadAllText(CatalogueFile.DefaultPath);
        int passed = 0;
        for (int n = 0; n < 400; n++)
        {
            var text = MutateJson(rng, shipped);
            string where = $"seed {seed} case {n}";
            LevelScriptableObject c;
            // Only CatalogueException counts as a refusal; any other exception escapes and fails
            // the test.
            try { c = CatalogueFile.Parse(text, "levels/catalogue.json"); }
            catch (CatalogueException e)
            {
                Assert.StartsWith("levels/catalogue.json: ", e.Message);
                Assert.False(e.Message.Contains('\n'), $"{where}: {e.Message}");
                continue;
            }
            // A second gate: the text may parse yet name things that do not exist. Such a mutant
            // is refused too and does not count as passed.
            if (CatalogueNames.Check(c, Rt).Count > 0) continue;
            passed++;
            // What passes is what the game builds: hint screens, guns and the pistol to start with.
            foreach (var level in c.Levels)
                if (level.HintUI is { } hint) Assert.True(Runtime.CloneDetached(hint) != null, where);
            foreach (var gun in c.Guns) Assert.True(CatalogueNames.IsGun(GameTemplates.Of(Rt), gun.GunPrefabName), where);
            Assert.NotNull(c.FindGun(GameData.DefaultGun));
        }
        Assert.True(passed > 0, "some mutants pass and are checked for what they name");
    }

    // ---- input scripts ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void InputScripts_AreRefusedWithTheLine_OrDriveThePointerInsideTheBounds(int seed)
    {
        var rng = new Random(seed);
        // Fragments that are near misses for a script: unknown words, huge or non-numeric values,
        // hex, a decimal comma and a bare tab.
        var words = new[] { "down", "move", "up", "tap", "jump", "#", "1e20", "-1e20", "NaN", "∞", "270", "480", "-540", "1080", "1921", "\t", "0x10", "1,5", "AdClose" };
        int passed = 0;
        for (int n = 0; n < 300; n++)
        {
            var sb = new StringBuilder();
            // Can be zero, so an empty script is among the cases.
            int lines = rng.Next(12);
            for (int l = 0; l < lines; l++)
            {
                if (rng.Next(4) > 0)
                {
                    // Mostly well-formed events with coordinates anywhere around the window.
                    var kind = new[] { "down", "move", "up" }[rng.Next(3)];
                    // X runs from -800 to 1600 and Y from -1500 to 2500, well beyond the 540 by
                    // 960 window on each side.
                    float x = (float)(rng.NextDouble() * 2400 - 800), y = (float)(rng.NextDouble() * 4000 - 1500);
                    // The invariant culture keeps the decimal point, so a case reads the same on
                    // any machine.
                    sb.Append(CultureInfo.InvariantCulture, $"{rng.Next(200)} {kind} {x} {y}");
                }
                else
                    for (int w = rng.Next(5); w >= 0; w--) sb.Append(words[rng.Next(words.Length)]).Append(' ');
                sb.Append(rng.Next(5) == 0 ? "\r\n" : "\n");
            }
            ScriptedInput script;
            try { script = ScriptedInput.Parse(sb.ToString(), "s.txt"); }
            catch (InputScriptException e)
            {
                Assert.StartsWith("s.txt line ", e.Message);
                Assert.False(e.Message.Contains('\n'), $"seed {seed} case {n}: {e.Message}");
                continue;
            }
            passed++;
            var pointer = new Pointer(540, 960);
            // Runs one frame past the last event, to cover sampling after the script has ended.
            for (int f = 0; f <= script.LastFrame + 1; f++)
            {
                PointerSample s;
                // A tap on a button that is not there is the script's mistake, told as one line.
                try { s = script.Sample(f, pointer); }
                catch (InputScriptException e) when (e.Message.Contains("no active button", StringComparison.Ordinal)) { break; }
                // The limits are twice the window's width and height. A NaN coordinate fails too,
                // since comparing it gives false.
                Assert.True(MathF.Abs(s.Position.X) <= 1080 && MathF.Abs(s.Position.Y) <= 1920, $"seed {seed} case {n}: {s.Position}");
            }
        }
        Assert.True(passed > 0);
    }
}
