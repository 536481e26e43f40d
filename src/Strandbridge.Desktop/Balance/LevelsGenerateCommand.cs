using System.CommandLine;
using System.Globalization;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Desktop.Balance;

/// <summary>
/// <c>levels generate --count N --seed S --out DIR [--from D1 --to D2] [--validate [--seeds K] [--first-seed F]]</c>:
/// writes N candidate levels and their list, difficulty rising from D1 to D2. With <c>--validate</c> every
/// candidate is played by the three bots and kept only when it fits its place on the curve; otherwise the next
/// candidate for that place is tried.
/// </summary>
public static class LevelsGenerateCommand
{
    public const int DefaultValidationSeeds = 5;

    public const int MaxTries = 24;

    /// <summary>The lowest median table the expert must reach on a kept level.</summary>
    public const double MinExpertTable = 5;

    /// <summary>How far the novice's share of wins may be from one minus the difficulty.</summary>
    public const double NoviceTolerance = 0.45;

    public static Command Build()
    {
        var count = new Option<int>("--count") { Description = "How many levels to write (1 to 200).", Required = true };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the generator: the same seed writes the same files.", DefaultValueFactory = _ => 1UL };
        var output = new Option<string>("--out") { Description = "Folder the level files and index.json are written to.", Required = true };
        var from = new Option<float>("--from") { Description = "Difficulty of the first level, 0 to 1.", DefaultValueFactory = _ => 0f };
        var to = new Option<float>("--to") { Description = "Difficulty of the last level, 0 to 1.", DefaultValueFactory = _ => 1f };
        var validate = new Option<bool>("--validate") { Description = "Play each candidate with the bots and keep only those that fit their place on the curve." };
        var seeds = new Option<int>("--seeds") { Description = "Seeds per bot a candidate is played with when validating.", DefaultValueFactory = _ => DefaultValidationSeeds };
        var firstSeed = new Option<ulong>("--first-seed") { Description = "The first of those seeds.", DefaultValueFactory = _ => 1UL };
        var generate = new Command("generate", "Write candidate levels whose difficulty rises along a curve, optionally checked by the bots.")
        {
            count, seed, output, from, to, validate, seeds, firstSeed,
        };
        generate.SetAction(result =>
        {
            var n = result.GetValue(count);
            var d1 = result.GetValue(from);
            var d2 = result.GetValue(to);
            var k = result.GetValue(seeds);
            if (n < 1 || n > 200) return Fail("--count expects a whole number from 1 to 200");
            if (!(d1 >= 0f && d1 <= 1f) || !(d2 >= 0f && d2 <= 1f)) return Fail("--from and --to expect a difficulty from 0 to 1");
            if (k < 1 || k > 50) return Fail("--seeds expects a whole number from 1 to 50");
            if (result.GetValue(firstSeed) < 1) return Fail("--first-seed must be at least 1");
            var options = new GenerateOptions(n, result.GetValue(seed), result.GetValue(output)!, d1, d2, result.GetValue(validate), k, result.GetValue(firstSeed));
            return Run(options, LevelsBalanceCommand.RunInWorker, Console.Out);
        });
        return generate;
    }

    public static int Run(GenerateOptions options, Func<BalanceJob, BalanceRun> play, TextWriter output)
    {
        try
        {
            Directory.CreateDirectory(options.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --out: the folder '{options.Folder}' cannot be made: {e.Message}");
            return 2;
        }

        var files = new List<string>();
        var tried = 0;
        var misfits = 0;
        for (var i = 0; i < options.Count; i++)
        {
            var file = $"level{i + 1:00}.json";
            var path = Path.Combine(options.Folder, file);
            var difficulty = LevelGenerator.Difficulty(i, options.Count, options.From, options.To);
            var kept = false;
            string? best = null;
            var verdict = string.Empty;
            for (var t = 0; t < (options.Validate ? MaxTries : 1); t++)
            {
                tried++;
                var text = LevelGenerator.Generate(difficulty, CandidateSeed(options.Seed, i, t));
                var checkedLevel = LevelChecker.CheckJson(file, text);
                if (!checkedLevel.IsValid)
                {
                    // A generator fault, not a matter of taste: say so rather than write a file the game refuses.
                    foreach (var p in checkedLevel.Problems) Console.Error.WriteLine(p);
                    return 1;
                }

                File.WriteAllText(path, text);
                best ??= text;
                if (!options.Validate)
                {
                    kept = true;
                    break;
                }

                var runs = Play(path, LevelGenerator.PlayerColor(i), options, play);
                var firstOfCurve = options.From <= 0f && i < 2;
                verdict = Judge(runs, difficulty, firstOfCurve, out var fits);
                output.WriteLine($"{file} (difficulty {difficulty.ToString("0.00", CultureInfo.InvariantCulture)}), try {t + 1}: {verdict}");
                if (fits)
                {
                    kept = true;
                    break;
                }
            }

            if (!kept)
            {
                misfits++;
                File.WriteAllText(path, best!);
                output.WriteLine($"{file}: no candidate fitted in {MaxTries} tries; the first is written for a look.");
            }

            files.Add(file);
        }

        File.WriteAllText(Path.Combine(options.Folder, LevelLibrary.IndexFileName), LevelGenerator.IndexText(files));
        output.WriteLine(options.Validate
            ? $"{files.Count} level(s) written to {options.Folder}: {tried} candidate(s) tried, {files.Count - misfits} fitted."
            : $"{files.Count} level(s) written to {options.Folder}.");
        return misfits == 0 ? 0 : 1;
    }

    /// <summary>
    /// Whether a candidate's runs fit its place: the expert wins every run with a median table of at least
    /// <see cref="MinExpertTable"/>, the idle bot loses every run (but on the curve's first two levels), the
    /// novice's share of wins is near one minus the difficulty, and no rival stalls.
    /// </summary>
    public static string Judge(IReadOnlyList<BalanceRun> runs, float difficulty, bool firstOfCurve, out bool fits)
    {
        var expert = Of(runs, BotSkill.Expert);
        var novice = Of(runs, BotSkill.Novice);
        var idle = Of(runs, BotSkill.Idle);
        var expertTable = BalanceReport.Median(expert.ConvertAll(r => (double)r.Table));
        var noviceShare = novice.Count == 0 ? 0 : (double)novice.Count(r => r.Won) / novice.Count;
        var stalls = runs.Sum(r => r.RivalStalls);
        var failed = runs.Any(r => r.Failure != null || r.Exceptions > 0);
        var why = new List<string>();
        if (failed) why.Add("a run failed");
        if (expert.Count == 0 || !expert.TrueForAll(r => r.Won)) why.Add("the expert lost");
        else if (expertTable < MinExpertTable) why.Add($"the expert's median table is {expertTable}");
        if (!firstOfCurve && !idle.TrueForAll(r => r.Lost)) why.Add("the idle bot was not lost");
        if (Math.Abs(noviceShare - (1 - difficulty)) > NoviceTolerance) why.Add($"the novice won {noviceShare:0%}, far from {1 - difficulty:0%}");
        if (stalls > 0) why.Add($"{stalls} rival stall(s)");
        fits = why.Count == 0;
        var summary = $"expert {expert.Count(r => r.Won)}/{expert.Count} table {expertTable}, novice {novice.Count(r => r.Won)}/{novice.Count}, idle lost {idle.Count(r => r.Lost)}/{idle.Count}";
        return fits ? summary + ": fits" : summary + ": " + string.Join(", ", why);
    }

    /// <summary>The generator seed of try <paramref name="attempt"/> for place <paramref name="place"/>: try 0 of every place is what a run without validation writes.</summary>
    public static ulong CandidateSeed(ulong seed, int place, int attempt) =>
        seed * 0x9E3779B97F4A7C15UL + (ulong)place * 0xBF58476D1CE4E5B9UL + (ulong)attempt * 0x94D049BB133111EBUL;

    private static List<BalanceRun> Of(IReadOnlyList<BalanceRun> runs, BotSkill bot) => runs.Where(r => r.Bot == bot).ToList();

    private static BalanceRun[] Play(string path, string color, GenerateOptions options, Func<BalanceJob, BalanceRun> play)
    {
        var jobs = new List<BalanceJob>();
        foreach (var bot in BotNames.All)
        {
            for (var s = 0; s < options.Seeds; s++) jobs.Add(new BalanceJob(0, path, color, bot, options.FirstSeed + (ulong)s));
        }

        var runs = new BalanceRun[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => runs[i] = play(jobs[i]));
        return runs;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message + ".");
        return 2;
    }
}
