using System.Globalization;
using System.Numerics;

namespace Carom.Solver;

/// <summary>A shot the solver kept: the shot, its winning window (degrees, or pixels for the sniper)
/// and what the level looked like after it.</summary>
public sealed record SolvedShot(Shot Shot, float From, float To, ReplayOutcome Outcome)
{
    public float Width => To - From;
}

/// <summary>The solver's answer for one level. Kept holds, for a win, each shot's window measured on
/// the whole script as --check-levels --winnable measures it: the shot turned with the others
/// kept as they are, so a first shot's window says how far it may turn and the later shots still win.</summary>
public sealed record Solution(int Level, LevelProbe Probe, IReadOnlyList<SolvedShot> Shots, bool Won, int Replays, IReadOnlyList<SolverCommand.Window>? Kept = null)
{
    public string Script(string name)
    {
        var comments = new List<string>();
        string unit = Probe.Kind == AimKind.Sniper ? "px" : "deg";
        foreach (var s in Shots)
        {
            string aim = Probe.Kind == AimKind.Sniper
                ? $"drag {F(s.Shot.A)} {F(s.Shot.B)}"
                : s.Shot.B > 0 ? $"shot at {F(s.Shot.A)} deg, {s.Shot.B:0} px out" : $"shot at {F(s.Shot.A)} deg";
            string what = s.Outcome.Won ? "wins" : $"downs {s.Outcome.Dead} of {s.Outcome.Total}";
            string whole = Kept != null && comments.Count < Kept.Count && Shots.Count > 1
                ? $"; with the other shots as they are, the script wins over {F(Kept[comments.Count].Width)} {unit} of it"
                : "";
            comments.Add($"{aim} ({what} from {F(s.From)} to {F(s.To)} {unit}, {F(s.Width)} wide{whole})");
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
    const float FineStep = 0.25f;
    const int SettleFrames = 260;
    const int GapAfterShot = 70;
    const float SniperReach = 240f, SniperStep = 16f;
    /// <summary>With several shooters every gun fires at the point dragged to, so how far out the
    /// drag ends matters as much as its angle: these lengths (pixels) are searched too.</summary>
    static readonly float[] PartnerReaches = { 105f, 170f, 240f, 330f };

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
            if (best.Outcome.Won) return Measured(new Solution(level, probe, kept, true, replays));
            frame = best.Shot.Frame + Shot.Length(probe.Kind) + GapAfterShot;
        }
        return new Solution(level, probe, kept, false, replays);
    }

    /// <summary>The winning script's windows as the kept-script check measures them (sniper drags
    /// are nudged by their own test, in pixels of view, and keep their grid windows).</summary>
    Solution Measured(Solution won)
    {
        if (won.Probe.Kind == AimKind.Sniper) return won;
        var text = new ShotScript(won.Probe, won.Shots.Select(x => x.Shot).ToList()).Text();
        var windows = SolverCommand.KeptScriptWindows(level, text, threads);
        if (windows == null)
        {
            progress?.Invoke($"level {level}: the winning script does not win played back whole");
            return won with { Won = false };
        }
        var narrowest = windows.Min(w => w.Width);
        progress?.Invoke($"level {level}: played back whole, the narrowest shot wins over {narrowest:0.00} deg{(narrowest < SolverCommand.FragileBelow ? " (fragile)" : "")}");
        return won with { Kept = windows };
    }

    // ---- one shot over every angle ----

    SolvedShot? SearchAngles(LevelProbe probe, List<SolvedShot> before, int frame, int index)
    {
        int n = (int)(360f / CoarseStep);
        var angles = new float[n];
        for (int i = 0; i < n; i++) angles[i] = -180f + i * CoarseStep;
        var reaches = probe.Shooters > 1 && probe.Kind == AimKind.Drag ? PartnerReaches : new[] { 0f };
        var candidates = new Shot[n * reaches.Length];
        for (int r = 0; r < reaches.Length; r++)
            for (int i = 0; i < n; i++) candidates[r * n + i] = new Shot(frame, angles[i], reaches[r]);
        var all = Trials(probe, before, candidates, $"shot {index + 1}");

        int floor = before.Count == 0 ? 0 : before[^1].Outcome.Dead;
        // Every run of neighbouring angles that gains something. A single lucky angle is a shot no
        // player could repeat, so runs of two or more are weighed first.
        var runs = new List<(int Class, int Start, int Len, int Reach)>();
        foreach (int minLen in new[] { 2, 1 })
        {
            for (int r = 0; r < reaches.Length; r++)
            {
                var outcomes = all.AsSpan(r * n, n);
                bool uniform = AllSame(outcomes, Class(outcomes[0]));
                for (int s = 0; s < n; s++)
                {
                    int cls = Class(outcomes[s]);
                    if (cls <= floor && cls < 1000) continue;
                    if (Class(outcomes[(s - 1 + n) % n]) == cls && !uniform) continue;
                    int len = 0;
                    while (len < n && Class(outcomes[(s + len) % n]) == cls) len++;
                    if (len >= minLen) runs.Add((cls, s, len, r));
                    if (uniform) break;
                }
            }
            if (runs.Count > 0) break;
        }
        if (runs.Count == 0) return null; // no angle gains anything
        runs.Sort((x, y) => x.Class != y.Class ? y.Class.CompareTo(x.Class) : y.Len.CompareTo(x.Len));

        // The best class's widest runs, each measured finely; the widest firm window is kept. A win
        // that holds over less than a degree gives way to the next best gain when bullets are left.
        var choice = Widest(probe, before, frame, angles, reaches, runs, runs[0].Class);
        int bullets = Math.Max(1, probe.Bullets);
        if (choice.To - choice.From < 1f && index < bullets - 1)
        {
            int next = runs.FindIndex(x => x.Class < runs[0].Class);
            if (next >= 0)
            {
                var lesser = Widest(probe, before, frame, angles, reaches, runs, runs[next].Class);
                if (lesser.To - lesser.From >= 1f) choice = lesser;
            }
        }
        var (bestClass, bestStart, bestLen, bestReach) = choice.Run;
        float from = choice.From, to = choice.To;
        float reach = reaches[bestReach];
        float mid = Norm((from + to) / 2f);
        var shot = new Shot(frame, mid, reach);
        var outcome = Trials(probe, before, new[] { shot }, null)[0];
        if (Class(outcome) != bestClass)
        {
            // The middle of a patchy run can miss; fall back on the best coarse angle itself.
            int centre = (bestStart + bestLen / 2) % n;
            shot = new Shot(frame, angles[centre], reach);
            outcome = all[bestReach * n + centre];
        }
        string at = reach > 0 ? $" ({reach:0} px out)" : "";
        progress?.Invoke($"level {level}: shot {index + 1} at {shot.A:0.00} deg{at}, {Describe(outcome)}, window {from:0.00} to {to:0.00} ({to - from:0.00} deg)");
        return new SolvedShot(shot, from, to, outcome);
    }

    /// <summary>Of the (up to four) longest runs of this class, the one whose finely measured
    /// window is widest, with that window.</summary>
    ((int Class, int Start, int Len, int Reach) Run, float From, float To) Widest(LevelProbe probe, List<SolvedShot> before, int frame,
        float[] angles, float[] reaches, List<(int Class, int Start, int Len, int Reach)> runs, int cls)
    {
        int n = angles.Length;
        ((int, int, int, int) Run, float From, float To) best = (runs[0], 0f, -1f);
        int tried = 0;
        foreach (var run in runs)
        {
            if (run.Class != cls) continue;
            if (tried++ == 4) break;
            float reach = reaches[run.Reach];
            float first = angles[run.Start], last = first + (run.Len - 1) * CoarseStep;
            float from = -180f, to = 180f;
            if (run.Len < n)
            {
                from = Edge(probe, before, frame, reach, first, first - CoarseStep, cls);
                to = Edge(probe, before, frame, reach, last, last + CoarseStep, cls);
                (from, to) = Firm(probe, before, frame, reach, from, to, cls);
            }
            if (to - from > best.To - best.From) best = (run, from, to);
        }
        return best;
    }

    /// <summary>A run found at the coarse step can hide misses between its samples (a bounce that
    /// clips a corner): the run is sampled finely and narrowed to its longest stretch where every
    /// sample reaches the class, so the shot kept in its middle wins a little either side too.</summary>
    (float From, float To) Firm(LevelProbe probe, List<SolvedShot> before, int frame, float reach, float from, float to, int cls)
    {
        float step = MathF.Max(FineStep, (to - from) / 120f);
        int m = (int)((to - from) / step) + 1;
        if (m < 3) return (from, to);
        var shots = new Shot[m];
        for (int i = 0; i < m; i++) shots[i] = new Shot(frame, Norm(from + i * step), reach);
        var outcomes = Trials(probe, before, shots, null);
        int bestStart = 0, bestLen = 0;
        for (int i = 0; i < m; i++)
        {
            if (Class(outcomes[i]) != cls || (i > 0 && Class(outcomes[i - 1]) == cls)) continue;
            int l = 0;
            while (i + l < m && Class(outcomes[i + l]) == cls) l++;
            if (l > bestLen) { bestStart = i; bestLen = l; }
        }
        if (bestLen == 0 || bestLen == m) return (from, to);
        return (from + bestStart * step, from + (bestStart + bestLen - 1) * step);
    }

    /// <summary>Bisects between an angle that reaches the class and one that does not.</summary>
    float Edge(LevelProbe probe, List<SolvedShot> before, int frame, float reach, float good, float bad, int cls)
    {
        while (MathF.Abs(good - bad) > EdgePrecision)
        {
            float mid = (good + bad) / 2f;
            var o = Trials(probe, before, new[] { new Shot(frame, Norm(mid), reach) }, null)[0];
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
        int done = 0, played = 0;
        int floor = before.Count == 0 ? 0 : before[^1].Outcome.Dead;
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        Parallel.For(0, candidates.Length, options, i =>
        {
            var shots = new List<Shot>(before.Count + 1);
            foreach (var b in before) shots.Add(b.Shot);
            shots.Add(candidates[i]);
            var text = new ShotScript(probe, shots).Text();
            // Up to the save of a win, as the level tests play a kept script; a quiet level stops at its settle.
            int end = candidates[i].Frame + Shot.Length(probe.Kind) + LevelReplay.TailFrames;
            var outcome = LevelReplay.Play(level, text, end, SettleFrames);
            int count = 1;
            if (before.Count > 0 && probe.Kind != AimKind.Sniper && (outcome.Won || Class(outcome) > floor))
                outcome = Nudged(probe, text, before.Count, end, outcome, ref count);
            results[i] = outcome;
            Interlocked.Add(ref played, count);
            int d = Interlocked.Increment(ref done);
            if (what != null && progress != null && (d % 30 == 0 || d == candidates.Length))
                progress($"level {level}: {what}: {d}/{candidates.Length} trials");
        });
        replays += played;
        return results;
    }

    /// <summary>How far the level tests turn a kept script's shots either way.</summary>
    public const float Nudge = 0.5f;

    /// <summary>
    /// A later shot meets whatever the shots before it left: turned half a degree, an earlier shot
    /// leaves the figures, the pieces and the traps elsewhere, and a later shot aimed at the exact
    /// leftovers of one aim misses. So a gain counts only as far as it holds with each earlier shot
    /// turned half a degree either way, and with all of them turned together: the worst of those
    /// outcomes is the candidate's. The candidate itself is not turned here: its window is measured
    /// over these worst outcomes, so its middle holds with its own half-degree turns too, as the
    /// level tests turn a kept script (each shot alone, and every shot together).
    /// </summary>
    ReplayOutcome Nudged(LevelProbe probe, string text, int earlier, int end, ReplayOutcome outcome, ref int count)
    {
        var worst = outcome;
        int variants = 2 * earlier + (earlier > 1 ? 2 : 0);
        for (int v = 0; v < variants; v++)
        {
            float degrees = v % 2 == 0 ? -Nudge : Nudge;
            int shot = v / 2;
            var turned = shot < earlier
                ? SolverCommand.TurnedShot(text, shot, degrees, probe)
                : SolverCommand.TurnEveryShot(text, degrees, probe, earlier);
            var o = LevelReplay.Play(level, turned, end, SettleFrames);
            count++;
            if (Class(o) < Class(worst)) worst = o;
            if (worst.Lost) break; // nothing is worse
        }
        return worst;
    }

    /// <summary>Outcomes that count as equally good: a win, else the number of enemies down; a loss is worst.</summary>
    public static int Class(ReplayOutcome o) => o.Won ? 1000 : o.Lost ? -1 : o.Dead;

    static bool AllSame(ReadOnlySpan<ReplayOutcome> outcomes, int cls)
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
