using System.Globalization;
using System.Numerics;

namespace Carom.Solver;

/// <summary>A shot the solver kept: the shot, its winning window (degrees, or pixels for the sniper)
/// and what the level looked like after it.</summary>
public sealed record SolvedShot(Shot Shot, float From, float To, ReplayOutcome Outcome)
{
    public float Width => To - From;
}

/// <summary>The solver's answer for one level.</summary>
public sealed record Solution(int Level, LevelProbe Probe, IReadOnlyList<SolvedShot> Shots, bool Won, int Replays)
{
    public string Script(string name)
    {
        var comments = new List<string>();
        string unit = Probe.Kind == AimKind.Sniper ? "px" : "deg";
        foreach (var s in Shots)
        {
            string aim = Probe.Kind == AimKind.Sniper
                ? $"drag {F(s.Shot.A)} {F(s.Shot.B)}"
                : $"shot at {F(s.Shot.A)} deg";
            string what = s.Outcome.Won ? "wins" : $"downs {s.Outcome.Dead} of {s.Outcome.Total}";
            comments.Add($"{aim} ({what} from {F(s.From)} to {F(s.To)} {unit}, {F(s.Width)} wide)");
        }
        var header = $"# {name}: found by --solve ({Probe.Kind.ToString().ToLowerInvariant()} aim, {Shots.Count} shot{(Shots.Count == 1 ? "" : "s")}).\n" +
                     "# Frames from the start of the run (the boot takes 120); pixels at 540 x 960, origin bottom-left.\n";
        return header + new ShotScript(Probe, Shots.Select(s => s.Shot).ToList()).Text(comments);
    }

    static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>
/// Finds a winning input for a level by playing it headless over and over: each shot in turn is
/// searched over its whole aim (every angle about the gun, or a grid of sniper drags) with the
/// shots before it fixed, the best outcome kept (a win, else the most enemies down), and the
/// middle of the widest run of equally good aims taken, its edges found to a tenth of a degree.
/// Every trial is its own deterministic replay, so trials run side by side on every core.
/// </summary>
public sealed class LevelSolver
{
    public const float CoarseStep = 2f;
    const float EdgePrecision = 0.1f;
    const int SettleFrames = 260;
    const int GapAfterShot = 70;
    const float SniperReach = 240f, SniperStep = 16f;

    readonly int level;
    readonly int threads;
    readonly Action<string>? progress;
    int replays;

    public LevelSolver(int level, int threads, Action<string>? progress = null)
    {
        this.level = level;
        this.threads = Math.Max(1, threads);
        this.progress = progress;
    }

    public Solution Solve()
    {
        var probe = LevelReplay.Probe(level);
        replays++;
        progress?.Invoke($"level {level}: {probe.Kind.ToString().ToLowerInvariant()} aim, gun at ({probe.GunScreen.X:0}, {probe.GunScreen.Y:0}), {probe.Bullets} bullets, {probe.Enemies} enemies");
        var kept = new List<SolvedShot>();
        int frame = ShotScript.FirstShotFrame(probe);
        int bullets = Math.Max(1, probe.Bullets);
        for (int k = 0; k < bullets; k++)
        {
            var best = probe.Kind == AimKind.Sniper ? SearchGrid(probe, kept, frame, k) : SearchAngles(probe, kept, frame, k);
            if (best == null) break;
            kept.Add(best);
            if (best.Outcome.Won) return new Solution(level, probe, kept, true, replays);
            frame = best.Shot.Frame + Shot.Length(probe.Kind) + GapAfterShot;
        }
        return new Solution(level, probe, kept, false, replays);
    }

    // ---- one shot over every angle ----

    SolvedShot? SearchAngles(LevelProbe probe, List<SolvedShot> before, int frame, int index)
    {
        int n = (int)(360f / CoarseStep);
        var angles = new float[n];
        for (int i = 0; i < n; i++) angles[i] = -180f + i * CoarseStep;
        var outcomes = Trials(probe, before, angles.Select(a => new Shot(frame, a)).ToArray(), $"shot {index + 1}");

        int floor = before.Count == 0 ? 0 : before[^1].Outcome.Dead;
        // The best class reached over a run of at least two neighbouring angles: a single lucky angle
        // is a shot no player could repeat, so a wider lesser gain is taken before it.
        int bestClass = int.MinValue, bestStart = -1, bestLen = 0;
        bool uniform = AllSame(outcomes, Class(outcomes[0]));
        foreach (int minLen in new[] { 2, 1 })
        {
            for (int s = 0; s < n; s++)
            {
                int cls = Class(outcomes[s]);
                if (cls <= floor && cls < 1000) continue;
                if (Class(outcomes[(s - 1 + n) % n]) == cls && !uniform) continue;
                int len = 0;
                while (len < n && Class(outcomes[(s + len) % n]) == cls) len++;
                if (len < minLen) continue;
                if (cls > bestClass || cls == bestClass && len > bestLen) { bestClass = cls; bestStart = s; bestLen = len; }
            }
            if (bestStart >= 0) break;
        }
        if (bestStart < 0) return null; // no angle gains anything
        float first = angles[bestStart], last = first + (bestLen - 1) * CoarseStep;
        float from = bestLen >= n ? -180f : Edge(probe, before, frame, first, first - CoarseStep, bestClass);
        float to = bestLen >= n ? 180f : Edge(probe, before, frame, last, last + CoarseStep, bestClass);
        float mid = Norm((from + to) / 2f);
        var shot = new Shot(frame, mid);
        var outcome = Trials(probe, before, new[] { shot }, null)[0];
        if (Class(outcome) != bestClass)
        {
            // The middle of a patchy run can miss; fall back on the best coarse angle itself.
            int centre = (bestStart + bestLen / 2) % n;
            shot = new Shot(frame, angles[centre]);
            outcome = outcomes[centre];
        }
        progress?.Invoke($"level {level}: shot {index + 1} at {shot.A:0.00} deg, {Describe(outcome)}, window {from:0.00} to {to:0.00} ({to - from:0.00} deg)");
        return new SolvedShot(shot, from, to, outcome);
    }

    /// <summary>Bisects between an angle that reaches the class and one that does not.</summary>
    float Edge(LevelProbe probe, List<SolvedShot> before, int frame, float good, float bad, int cls)
    {
        while (MathF.Abs(good - bad) > EdgePrecision)
        {
            float mid = (good + bad) / 2f;
            var o = Trials(probe, before, new[] { new Shot(frame, Norm(mid)) }, null)[0];
            if (Class(o) == cls) good = mid; else bad = mid;
        }
        return good;
    }

    // ---- the sniper: a grid of drags ----

    SolvedShot? SearchGrid(LevelProbe probe, List<SolvedShot> before, int frame, int index)
    {
        int side = (int)(2 * SniperReach / SniperStep) + 1;
        var shots = new Shot[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                shots[y * side + x] = new Shot(frame, -SniperReach + x * SniperStep, -SniperReach + y * SniperStep);
        var outcomes = Trials(probe, before, shots, $"shot {index + 1}");
        int bestClass = outcomes.Max(Class);
        if (bestClass <= (before.Count == 0 ? 0 : before[^1].Outcome.Dead) && bestClass < 1000) return null;
        // The cell whose row and column runs of the best class are widest at their narrower.
        int bestCell = -1, bestRun = 0, bestRow = 0, bestCol = 0;
        for (int i = 0; i < shots.Length; i++)
        {
            if (Class(outcomes[i]) != bestClass) continue;
            int x = i % side, y = i / side;
            int l = x, r = x, d = y, u = y;
            while (l > 0 && Class(outcomes[y * side + l - 1]) == bestClass) l--;
            while (r < side - 1 && Class(outcomes[y * side + r + 1]) == bestClass) r++;
            while (d > 0 && Class(outcomes[(d - 1) * side + x]) == bestClass) d--;
            while (u < side - 1 && Class(outcomes[(u + 1) * side + x]) == bestClass) u++;
            int run = Math.Min(r - l, u - d) + 1;
            // Prefer the middle of the run, not its edge.
            bool central = Math.Abs((l + r) / 2 - x) <= 1 && Math.Abs((d + u) / 2 - y) <= 1;
            if (run > bestRun || run == bestRun && central) { bestRun = run; bestCell = i; bestRow = r - l + 1; bestCol = u - d + 1; }
        }
        var shot = shots[bestCell];
        float width = Math.Min(bestRow, bestCol) * SniperStep;
        progress?.Invoke($"level {level}: shot {index + 1} drag ({shot.A:0}, {shot.B:0}), {Describe(outcomes[bestCell])}, window {width:0} px");
        return new SolvedShot(shot, -width / 2, width / 2, outcomes[bestCell]);
    }

    // ---- trials ----

    ReplayOutcome[] Trials(LevelProbe probe, List<SolvedShot> before, Shot[] candidates, string? what)
    {
        var results = new ReplayOutcome[candidates.Length];
        int done = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        Parallel.For(0, candidates.Length, options, i =>
        {
            var shots = new List<Shot>(before.Count + 1);
            foreach (var b in before) shots.Add(b.Shot);
            shots.Add(candidates[i]);
            var text = new ShotScript(probe, shots).Text();
            int end = candidates[i].Frame + Shot.Length(probe.Kind) + SettleFrames;
            results[i] = LevelReplay.Play(level, text, end, SettleFrames);
            int d = Interlocked.Increment(ref done);
            if (what != null && progress != null && (d % 30 == 0 || d == candidates.Length))
                progress($"level {level}: {what}: {d}/{candidates.Length} trials");
        });
        replays += candidates.Length;
        return results;
    }

    /// <summary>Outcomes that count as equally good: a win, else the number of enemies down; a loss is worst.</summary>
    public static int Class(ReplayOutcome o) => o.Won ? 1000 : o.Lost ? -1 : o.Dead;

    static bool AllSame(ReplayOutcome[] outcomes, int cls)
    {
        foreach (var o in outcomes) if (Class(o) != cls) return false;
        return true;
    }

    static float Norm(float a)
    {
        while (a < -180f) a += 360f;
        while (a >= 180f) a -= 360f;
        return a;
    }

    static string Describe(ReplayOutcome o) => o.Won ? "wins" : o.Lost ? "loses" : $"{o.Dead} of {o.Total} down";
}
