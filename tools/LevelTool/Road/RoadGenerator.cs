using System.Diagnostics;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Board;

namespace TileBlast.LevelTool.Road;

/// <summary>
/// Generates the road's levels past the hand-made ones. Each level's candidate is first played by the bench's fair
/// robot with moves to spare, which shows how many moves its wins take; the move count that gives the level's place on
/// the curve is read from that, and the candidate is played again at that count on other games. It is kept when the
/// win rate of both runs' games at that count is within the level's tolerance of its target (the count is corrected
/// once first); otherwise another candidate is built. The games run on the bench's curve workers, one child process per job.
/// </summary>
public sealed class RoadGenerator
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public int From = RoadPlan.HandMadeLevels + 1, To = RoadPlan.LastLevel, Seed = RoadPlan.Seed;
    public int ProbeGames = 24, CheckGames = 16, Jobs = 6, Rounds = 4, Chunk = 300;
    public string BenchDll = "", OutDir = "", Manifest = "", HandMadeDir = "";
    public string Key = "", IV = "";
    public TextWriter Log = Console.Out;

    private sealed class Slot
    {
        public int Level;
        public int Attempt = -1;
        public RoadBuilder.Candidate? Candidate;
        public int Spare;
        public int[] WinMoves = [];
        public int ProbeGames;
        public int Moves;
        public double Measured = double.NaN;
        public bool Kept;
        // The closest candidate seen, kept if no candidate fits in every round.
        public (RoadBuilder.Candidate Candidate, int Moves, double Measured)? Best;
    }

    public int Run()
    {
        var watch = Stopwatch.StartNew();
        var all = Enumerable.Range(From, To - From + 1).Where(l => l > RoadPlan.HandMadeLevels).ToList();
        var seen = HandMadeBoards();
        var work = Path.Combine(Path.GetTempPath(), "tb-road-" + Environment.ProcessId.ToString(Inv));
        try
        {
            // The road is built a stretch at a time, each stretch written when it is done.
            for (var at = 0; at < all.Count; at += Chunk)
            {
                var slots = all.Skip(at).Take(Chunk).Select(l => new Slot { Level = l }).ToList();
                Build(slots, seen, Path.Combine(work, at.ToString(Inv)), watch);
                Write(slots);
                Log.WriteLine($"levels {slots[0].Level}-{slots[^1].Level} written ({watch.Elapsed.TotalSeconds:F0} s)");
            }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        Log.WriteLine($"generated levels {From}-{To} in {watch.Elapsed.TotalSeconds:F0} s");
        return 0;
    }

    private void Build(List<Slot> slots, HashSet<string> seen, string work, Stopwatch watch)
    {
        // After the planned rounds, a level with no playable candidate yet gets more (of the steady kinds).
        for (var round = 0; round < Rounds + 4; round++)
        {
            var open = slots.Where(s => !s.Kept && (round < Rounds || FarOff(s))).ToList();
            if (open.Count == 0) break;
            Log.WriteLine($"levels {slots[0].Level}-{slots[^1].Level}, round {round + 1}: {open.Count} to build ({watch.Elapsed.TotalSeconds:F0} s)");
            foreach (var s in open) NextCandidate(s, seen, round);
            Probe(open, Path.Combine(work, $"probe{round}"), round);
            var checking = open.Where(s => s.Moves > 0).ToList();
            for (var pass = 0; pass < 2 && checking.Count > 0; pass++)
            {
                Check(checking, Path.Combine(work, $"check{round}-{pass}"), round * 2 + pass);
                foreach (var s in checking) Judge(s, pass);
                checking = checking.Where(s => !s.Kept && s.Moves > 0).ToList();
            }
            Log.WriteLine($"  kept {slots.Count(s => s.Kept)} of {slots.Count}");
        }
        foreach (var s in slots.Where(s => !s.Kept))
        {
            if (s.Best is not { } best) throw new InvalidOperationException($"level {s.Level}: no candidate could be played");
            s.Candidate = best.Candidate;
            s.Moves = best.Moves;
            s.Measured = best.Measured;
            Log.WriteLine($"  level {s.Level}: no candidate within {RoadPlan.Tolerance(s.Level):F0} points of {RoadPlan.Target(s.Level):F0} %; the closest ({best.Measured:F0} %) is kept");
        }
    }

    /// <summary>The boards of the hand-made levels, so that no generated level repeats one.</summary>
    private HashSet<string> HandMadeBoards()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (HandMadeDir.Length == 0 || !Directory.Exists(HandMadeDir)) return seen;
        foreach (var f in Directory.EnumerateFiles(HandMadeDir, "*.json"))
            if (JToken.Parse(File.ReadAllText(f)) is JObject o) seen.Add(BoardKey(o));
        return seen;
    }

    /// <summary>What makes two levels the same to a player: the board, the drops and the goals.</summary>
    public static string BoardKey(JObject doc) =>
        string.Join("|", new[] { "Width", "Height", "CellList", "GroupList", "GoalList" }.Select(k => doc[k]?.ToString(Formatting.None) ?? ""));

    /// <summary>No candidate yet, or the closest one is more than twice the tolerance from the target.</summary>
    private static bool FarOff(Slot s) =>
        s.Best is not { } best || Math.Abs(best.Measured - RoadPlan.Target(s.Level)) > 2 * RoadPlan.Tolerance(s.Level);

    private void NextCandidate(Slot s, HashSet<string> seen, int round)
    {
        // The last planned rounds keep to the kinds the robot clears at a steady pace.
        if (round >= Rounds - 2) s.Attempt = Math.Max(s.Attempt, RoadBuilder.SteadyFrom - 1);
        for (var tries = 0; tries < 40; tries++)
        {
            s.Attempt++;
            var c = RoadBuilder.Build(s.Level, Seed, s.Attempt);
            if (!seen.Add(BoardKey(c.Document))) continue;
            var lint = LevelLinter.Lint(With(c.Document, 200), s.Level, side: false);
            if (lint.Errors.Count > 0) continue;
            s.Candidate = c;
            s.Spare = Math.Clamp((int)Math.Ceiling(lint.EstimatedMoves * 2) + 15, 35, 90);
            s.Moves = 0;
            return;
        }
        throw new InvalidOperationException($"level {s.Level}: no candidate passes the lint");
    }

    private static JObject With(JObject doc, int moves)
    {
        var copy = (JObject)doc.DeepClone();
        RoadBuilder.SetMoves(copy, moves);
        return copy;
    }

    private int Estimate(JObject doc, int level) => (int)Math.Ceiling(LevelLinter.Lint(With(doc, 200), level, side: false).EstimatedMoves);

    /// <summary>Plays every candidate with moves to spare and reads the move count that gives its target.</summary>
    private void Probe(List<Slot> slots, string dir, int round)
    {
        var results = Play(slots.ToDictionary(s => s.Level, s => With(s.Candidate!.Document, s.Spare)), ProbeGames, dir, 1000 + Seed * 17 + round);
        foreach (var s in slots)
        {
            var games = results.GetValueOrDefault(s.Level) ?? [];
            s.ProbeGames = games.Count;
            s.WinMoves = games.Where(g => g.Won).Select(g => s.Spare - g.Left).Order().ToArray();
            s.Moves = 0;
            if (games.Count < ProbeGames / 2) continue;
            var target = RoadPlan.Target(s.Level);
            if (s.WinMoves.Length > 0)
            {
                // The spare run's own reading, kept as the closest so far when nothing closer was measured.
                var fallback = Math.Max(MovesFor(s, target), Estimate(s.Candidate!.Document, s.Level));
                var rate = RateAt(s, fallback);
                if (s.Best is null || Math.Abs(rate - target) < Math.Abs(s.Best.Value.Measured - target)) s.Best = (s.Candidate!, fallback, rate);
            }
            // The robot plays the same way whatever the moves left, so a game won in k moves is won with any count
            // from k up: the win rate at each count is read off the spare run.
            if (s.WinMoves.Length * 100.0 / games.Count < target + 5) continue;
            var moves = MovesFor(s, target);
            if (moves < Estimate(s.Candidate!.Document, s.Level) || moves > 80) continue;
            s.Moves = moves;
        }
    }

    private static double RateAt(Slot s, int moves) => s.ProbeGames == 0 ? 0 : s.WinMoves.Count(m => m <= moves) * 100.0 / s.ProbeGames;

    private static int MovesFor(Slot s, double target)
    {
        var best = 1;
        var gap = double.MaxValue;
        for (var m = 1; m <= s.Spare; m++)
        {
            var d = Math.Abs(RateAt(s, m) - target);
            if (d < gap) { gap = d; best = m; }
        }
        return best;
    }

    private void Check(List<Slot> slots, string dir, int pass)
    {
        var results = Play(slots.ToDictionary(s => s.Level, s => With(s.Candidate!.Document, s.Moves)), CheckGames, dir, 5000 + Seed * 31 + pass);
        foreach (var s in slots)
        {
            var games = results.GetValueOrDefault(s.Level) ?? [];
            // The spare run's games at this count and the new ones together.
            var won = s.WinMoves.Count(m => m <= s.Moves) + games.Count(g => g.Won);
            s.Measured = games.Count < CheckGames / 2 ? double.NaN : won * 100.0 / (games.Count + s.ProbeGames);
        }
    }

    private void Judge(Slot s, int pass)
    {
        var target = RoadPlan.Target(s.Level);
        if (double.IsNaN(s.Measured)) { s.Moves = 0; return; }
        var error = s.Measured - target;
        if (s.Best is null || Math.Abs(error) < Math.Abs(s.Best.Value.Measured - target))
            s.Best = (s.Candidate!, s.Moves, s.Measured);
        if (Math.Abs(error) <= RoadPlan.Tolerance(s.Level)) { s.Kept = true; return; }
        if (pass == 1) { s.Moves = 0; return; }
        // Off target: the count that the spare run says would land as far on the other side.
        var moves = MovesFor(s, Math.Clamp(target - error, 1, 99));
        if (moves == s.Moves) moves += error > 0 ? -1 : 1;
        s.Moves = moves >= Estimate(s.Candidate!.Document, s.Level) ? moves : 0;
    }

    /// <summary>Plays the given level documents in seeded games on the bench's curve workers.</summary>
    private Dictionary<int, List<(bool Won, int Left)>> Play(Dictionary<int, JObject> docs, int games, string dir, int seed)
    {
        Directory.CreateDirectory(dir);
        foreach (var (level, doc) in docs)
            File.WriteAllText(Path.Combine(dir, TileBlast.Framework.ResourceManager.LevelNumberText(level) + ".txt"), Program.EncryptedFileText(doc.ToString(Formatting.None), Key, IV));
        var levels = docs.Keys.Order().ToList();
        var shares = Enumerable.Range(0, Math.Min(Jobs, levels.Count)).Select(_ => new List<int>()).ToList();
        for (var i = 0; i < levels.Count; i++) shares[i % shares.Count].Add(levels[i]);
        var results = new Dictionary<int, List<(bool, int)>>();
        Task.WaitAll(shares.Select(share => Task.Run(() =>
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { BenchDll, "--curve-worker", "--only", string.Join(',', share), "--games", games.ToString(Inv), "--seed", seed.ToString(Inv), "--level-dir", dir })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start the bench");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                var f = line.Split(' ');
                if (f.Length != 5 || f[0] != "game") continue;
                var level = int.Parse(f[1], Inv);
                lock (results)
                {
                    if (!results.TryGetValue(level, out var list)) results[level] = list = new List<(bool, int)>();
                    list.Add((f[3] == "won", int.Parse(f[4], Inv)));
                }
            }
            p.WaitForExit();
        })).ToArray());
        return results;
    }

    private void Write(List<Slot> slots)
    {
        Directory.CreateDirectory(OutDir);
        var rows = new List<string>();
        if (File.Exists(Manifest))
            rows.AddRange(File.ReadAllLines(Manifest).Skip(1).Where(l => l.Length > 0 && !slots.Any(s => l.StartsWith(s.Level.ToString(Inv) + "\t", StringComparison.Ordinal))));
        foreach (var s in slots)
        {
            var doc = With(s.Candidate!.Document, s.Moves);
            File.WriteAllText(Path.Combine(OutDir, TileBlast.Framework.ResourceManager.LevelNumberText(s.Level) + ".txt"), Program.EncryptedFileText(doc.ToString(Formatting.None), Key, IV));
            rows.Add(string.Join('\t', s.Level.ToString(Inv), s.Candidate.Attempt.ToString(Inv), s.Candidate.ShapeName,
                s.Candidate.Kinds.Length == 0 ? "-" : string.Join(',', s.Candidate.Kinds), s.Moves.ToString(Inv),
                RoadPlan.Target(s.Level).ToString("F0", Inv), s.Measured.ToString("F0", Inv)));
        }
        var text = new StringBuilder("level\tattempt\tshape\tkinds\tmoves\ttarget\tmeasured\n");
        foreach (var r in rows.OrderBy(r => int.Parse(r[..r.IndexOf('\t')], Inv))) text.Append(r).Append('\n');
        File.WriteAllText(Manifest, text.ToString());
    }
}
