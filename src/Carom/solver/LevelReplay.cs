using System.Globalization;
using System.Numerics;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Scenes;
using Carom.Weapons;

namespace Carom.Solver;

/// <summary>How a level is aimed, read off the loaded level.</summary>
public enum AimKind { Drag, Tap, Path, Laser, Sniper }

/// <summary>What a replay ended with: won or lost (the level ended either way), enemies down.</summary>
public readonly record struct ReplayOutcome(bool Won, bool Lost, int Dead, int Total, int Frames)
{
    /// <summary>Orders outcomes for the search: a win beats everything, a loss nothing, else more downed enemies.</summary>
    public int Score => Won ? 1_000_000 - Frames : Lost ? -1 : Dead;
}

/// <summary>What the solver needs to know of a level before it aims: where the gun stands on screen,
/// how it is aimed, when aiming opens, the ammunition, and whether a hint card must be closed first.
/// For a tap level, TapReach holds, every half degree about the gun from -180, how far out (pixels)
/// the first thing a tap can land on lies: the tap gun fires only at a point on something.
/// GunWorld is the gun's place in the play plane.</summary>
public sealed record LevelProbe(AimKind Kind, Vector2 GunScreen, int AimFrame, int Bullets, int Enemies, bool HintShown, int Shooters = 1, float[]? TapReach = null, Vector2 GunWorld = default)
{
    public const float ReachStep = 0.5f;

    /// <summary>The direction (degrees) a laser's beam leaves the gun in while the pointer is held
    /// here: the gun faces the pointer's offset from its screen point taken as a world point, so
    /// seen from the gun's own place the beam runs a little off the pointer's line.</summary>
    public float BeamDegrees(Vector2 pointer)
    {
        var d = pointer - GunScreen - GunWorld;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>The tap's distance from the gun at this angle: on the first thing there, else the default.</summary>
    public float TapDistance(float degrees, float otherwise)
    {
        if (TapReach == null) return otherwise;
        float a = degrees;
        while (a < -180f) a += 360f;
        while (a >= 180f) a -= 360f;
        int i = (int)MathF.Round((a + 180f) / ReachStep) % TapReach.Length;
        return TapReach[i] > 0 ? TapReach[i] : otherwise;
    }
}

/// <summary>
/// One level played headless from a new record, exactly as `--level N --input FILE` plays it,
/// stopped as soon as the outcome is known. Each replay has its own runtime and storage folder,
/// so replays are independent and the solver can run many side by side.
/// </summary>
public static class LevelReplay
{
    const int ProbeLimit = 900;

    /// <summary>Frames a replay plays past its last input: the last shot's ricochets, the win's
    /// turn-aside and the save. The level tests give every kept script the same.</summary>
    public const int TailFrames = 420;

    /// <summary>Plays the script (text in the input-script format) for at most maxFrames frames.
    /// A win is the game's own: the record saved with the level won, within the frames, as the
    /// level tests read it; the last enemy's fall alone is not one yet.</summary>
    public static ReplayOutcome Play(int level, string script, int maxFrames, int settleFrames = 0)
    {
        var input = ScriptedInput.Parse(script, "solver script");
        int lastInput = input.LastFrame;
        ReplayOutcome outcome = default;
        int wonAt = -1;
        Run(level, input, maxFrames, (runtime, lc, frame) =>
        {
            if (lc == null || lc.TotalEnemyCount == 0) return false;
            bool ended = lc.LevelEnded && lc.DeadEnemiesCount >= lc.TotalEnemyCount;
            // A shot that also downs the player's own shooter is no trick shot, even when the last
            // enemy falls first (a held beam goes on burning until the release); and a shooter hit by
            // his own side loses three seconds on: that loss belongs to the shot that hit him, not to
            // whichever shot is tried after the settle.
            // Once the last enemy is down with the shooter standing (and a beam held at that moment
            // released), pieces that knock the shooter over on the way to the save no longer undo
            // the win: the game counts it won, and so do the level tests.
            bool shooterDown = ShooterDown(lc) && !(wonAt >= 0 && frame > ReleasedAfter(input, wonAt));
            bool winning = ended && !shooterDown;
            if (winning && wonAt < 0) wonAt = frame;
            bool won = winning && LevelController.Record.TotalLevel > 0;
            bool lost = lc.LevelEnded ? !ended || shooterDown : shooterDown;
            outcome = new ReplayOutcome(won, lost, lc.DeadEnemiesCount, lc.TotalEnemyCount, wonAt >= 0 ? wonAt : frame);
            if (lost) return true;
            // A win is final once the last input is played out; a win still on its way to the save
            // plays on to it, and after the last input a quiet level only needs its settle time.
            if (won) return frame >= lastInput + 2;
            return !winning && settleFrames > 0 && frame >= lastInput + settleFrames;
        });
        return outcome;
    }

    /// <summary>The scene dump (as --dump-scene writes it) of the script's replay at this frame.</summary>
    internal static string SceneAt(int level, string script, int frame)
    {
        var path = Path.Combine(Path.GetTempPath(), $"carom-scene-{Guid.NewGuid():N}.json");
        try
        {
            Run(level, ScriptedInput.Parse(script, "solver script"), frame, (_, _, _) => false, path, frame);
            return File.ReadAllText(path);
        }
        finally { File.Delete(path); }
    }

    /// <summary>The frame the pointer is let go at or after this one (the frame itself when it is
    /// not held then): a held beam goes on burning until its release.</summary>
    static int ReleasedAfter(ScriptedInput input, int frame)
    {
        bool held = false;
        foreach (var e in input.Events)
        {
            if (e.Frame > frame)
            {
                if (!held) return frame;
                if (e.Kind == ScriptedInput.Kind.Up) return e.Frame;
                continue;
            }
            if (e.Kind == ScriptedInput.Kind.Down) held = true;
            else if (e.Kind is ScriptedInput.Kind.Up or ScriptedInput.Kind.Tap) held = false;
        }
        return held ? int.MaxValue : frame;
    }

    static bool ShooterDown(LevelController lc)
    {
        foreach (var p in lc.Players) if (p.Exists() && p.RagdollActive) return true;
        return false;
    }

    /// <summary>Opens the level with no input and reads where and how it is aimed.</summary>
    public static LevelProbe Probe(int level)
    {
        LevelProbe? probe = null;
        int openFrame = -1, still = 0;
        Vector3 lastCamera = new(float.NaN);
        Run(level, new ScriptedInput(Array.Empty<ScriptedInput.Event>()), ProbeLimit, (runtime, lc, frame) =>
        {
            if (lc?.ActiveScene == null || lc.TotalEnemyCount == 0) return false;
            bool hint = lc.HintUI.Exists() && lc.HintUI!.ActiveInHierarchy;
            if (openFrame < 0) openFrame = frame;
            // The view eases onto the level's camera after it opens: screen points (the gun, where a
            // tap lands) mean the same from shot to shot only once it has stopped moving.
            var cam = Camera.Main?.Transform.Position ?? Vector3.Zero;
            still = Vector3.DistanceSquared(cam, lastCamera) < 1e-8f ? still + 1 : 0;
            lastCamera = cam;
            // Aiming opens two frame ends after the level is handed over; give the figures a moment to stand.
            if (frame < openFrame + 20 || still < 3) return false;
            if (!hint && !AimOpen(lc)) return false;
            probe = Read(lc, frame, hint);
            return true;
        });
        return probe ?? throw new InvalidOperationException($"level {level} never opened for aiming within {ProbeLimit} frames");
    }

    static bool AimOpen(LevelController lc)
    {
        if (lc.FPSPlayer.Exists()) return lc.FPSPlayer!.AimActive;
        foreach (var p in lc.Players) if (p.Exists() && p.AimActive) return true;
        return false;
    }

    static LevelProbe Read(LevelController lc, int frame, bool hint)
    {
        var roots = lc.ActiveScene!.GetRootObjects();
        var root = roots.Count > 0 ? roots[0] : null;
        var kind = AimKind.Drag;
        Vector3 gunWorld = Vector3.Zero;
        var levelGun = root?.GetComponentInChildren<GunController>();
        if (lc.FPSPlayer.Exists())
        {
            kind = AimKind.Sniper;
            gunWorld = lc.FPSPlayer!.Transform.Position;
        }
        else if (levelGun != null)
        {
            kind = levelGun.gunType switch
            {
                GunType.Click => AimKind.Tap,
                GunType.Smart => AimKind.Path,
                GunType.Laser => AimKind.Laser,
                _ => AimKind.Drag,
            };
            gunWorld = levelGun.Transform.Position;
        }
        else
        {
            foreach (var p in lc.Players)
            {
                if (!p.Exists() || p.Gun == null) continue;
                var drag = p.Gun.GetComponent<DragAimGun>();
                gunWorld = drag != null ? drag.Transform.Position : p.Gun.Transform.Position;
                break;
            }
        }
        var cam = Camera.Main;
        var s = cam != null ? cam.WorldToScreenPoint(gunWorld) : new Vector3(ScriptedInput.ReferenceWidth / 2, ScriptedInput.ReferenceHeight / 3, 1);
        var gun = new Vector2(s.X, s.Y);
        var reach = kind == AimKind.Tap && cam != null ? TapReaches(cam, gun) : null;
        return new LevelProbe(kind, gun, frame, lc.TotalBulletCount, lc.TotalEnemyCount, hint, Math.Max(1, lc.Players.Length), reach, new Vector2(gunWorld.X, gunWorld.Y));
    }

    // The tap is looked for from a little past the shooter's own figure, a few pixels at a time, and
    // placed just inside the first thing found, where a player's finger would go.
    const float TapSearchFrom = 60f, TapSearchStep = 3f, TapInside = 4f;

    static float[] TapReaches(Camera cam, Vector2 gun)
    {
        var reach = new float[(int)(360f / LevelProbe.ReachStep)];
        int mask = ~Layers.IgnoreRaycast.Mask;
        for (int i = 0; i < reach.Length; i++)
        {
            float a = (-180f + i * LevelProbe.ReachStep) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            for (float r = TapSearchFrom; ; r += TapSearchStep)
            {
                var p = gun + dir * r;
                if (p.X < 0 || p.Y < 0 || p.X > ScriptedInput.ReferenceWidth || p.Y > ScriptedInput.ReferenceHeight) break;
                var ray = cam.ScreenPointToRay(p);
                if (Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out _, float.PositiveInfinity, mask))
                {
                    reach[i] = r + TapInside;
                    break;
                }
            }
        }
        return reach;
    }

    /// <summary>The game's own headless run, `--headless --level N` with the script as its input,
    /// through the same set-up as the command line's, frame by frame until stop says so.</summary>
    static void Run(int level, ScriptedInput input, int maxFrames, Func<Runtime, LevelController?, int, bool> stop, string? dumpPath = null, int dumpFrame = -1)
    {
        var storage = Directory.CreateTempSubdirectory("carom-solve-").FullName;
        try
        {
            var cl = CommandLine.Parse(new[] { "--headless", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--frames", maxFrames.ToString(CultureInfo.InvariantCulture), "--storage", storage });
            LevelController? lc = null;
            var host = new HostOptions
            {
                Frames = maxFrames,
                DumpPath = dumpPath,
                DumpFrame = dumpFrame,
                Until = (runtime, frame) =>
                {
                    if (!lc.Exists()) lc = runtime.FindFirst<LevelController>();
                    return stop(runtime, lc, frame);
                },
            };
            int code = GameHost.Run(cl, new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage }, host, input);
            if (code != 0) throw new InvalidOperationException($"the replay of level {level} did not run (exit code {code})");
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
