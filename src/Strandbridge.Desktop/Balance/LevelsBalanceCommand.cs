using System.CommandLine;
using System.Diagnostics;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop.Balance;

/// <summary>
/// <c>levels balance [--seeds N] [--first-seed K] [--json] [FILES]</c>: every level (the shipped list, or the files
/// given) played headless by each bot for N seeds (K to K+N-1), one worker process per run on every core (a run that crashes or hangs costs
/// only its own row), with a progress bar on a terminal; then the report.
/// </summary>
public static class LevelsBalanceCommand
{
    public const int DefaultSeeds = 5;

    /// <summary>A worker still running after this long is stopped and its run reported as failed.</summary>
    public static readonly TimeSpan WorkerTimeout = TimeSpan.FromMinutes(10);

    public static Command Build()
    {
        var files = new Argument<string[]>("files") { Description = "Level files to play; without any, every shipped level.", Arity = ArgumentArity.ZeroOrMore };
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level and bot (1, 2, ... N).", DefaultValueFactory = _ => DefaultSeeds };
        var firstSeed = new Option<ulong>("--first-seed") { Description = "The first seed (K, K+1, ... K+N-1), so a curve tuned on some seeds can be checked on others.", DefaultValueFactory = _ => 1UL };
        var json = new Option<bool>("--json") { Description = "Print one JSON document instead of the table." };
        // One run in this process, for the workers the report starts.
        var play = new Option<string?>("--play") { Hidden = true };
        var color = new Option<string?>("--color") { Hidden = true };
        var bot = new Option<string?>("--bot") { Hidden = true };
        var seed = new Option<ulong>("--seed") { Hidden = true, DefaultValueFactory = _ => 1UL };
        var watchParent = new Option<bool>("--watch-parent") { Hidden = true };
        var balance = new Command("balance", "Play every level with the idle, novice and expert bots and report wins, losses, times, tables and rival stalls.")
        {
            files, seeds, firstSeed, json, play, color, bot, seed, watchParent,
        };
        balance.SetAction(result =>
        {
            if (result.GetValue(play) is { } file)
            {
                if (result.GetValue(watchParent)) ParentWatch.Start(Console.OpenStandardInput());
                var job = new BalanceJob(0, file, result.GetValue(color) ?? BalanceLevelSet.DefaultHairColor, BotNames.Parse(result.GetValue(bot)) ?? BotSkill.Expert, result.GetValue(seed));
                Console.WriteLine(BalanceWorker.ToJson(BalanceWorker.Play(job)));
                return 0;
            }

            if (result.GetValue(seeds) < 1)
            {
                Console.Error.WriteLine("error: --seeds must be at least 1.");
                return 2;
            }

            if (result.GetValue(firstSeed) is var first && (first < 1 || first > ulong.MaxValue - (ulong)result.GetValue(seeds)))
            {
                Console.Error.WriteLine("error: --first-seed must be at least 1, with room for every seed after it.");
                return 2;
            }

            return Run(result.GetValue(files) ?? Array.Empty<string>(), result.GetValue(seeds), result.GetValue(json), RunInWorker, firstSeed: result.GetValue(firstSeed));
        });
        return balance;
    }

    /// <summary>Plays every job through <paramref name="play"/> on all cores and prints the report; 1 when a run failed or threw.</summary>
    public static int Run(string[] files, int seeds, bool json, Func<BalanceJob, BalanceRun> play, int? parallelism = null, TextWriter? output = null, ulong firstSeed = 1)
    {
        output ??= Console.Out;
        var levels = BalanceLevelSet.Find(files, Path.Combine(AppContext.BaseDirectory, "content"), out var error);
        if (error != null)
        {
            Console.Error.WriteLine("error: " + error);
            return 2;
        }

        var jobs = new List<BalanceJob>();
        for (var i = 0; i < levels.Count; i++)
        {
            foreach (var bot in BotNames.All)
            {
                for (var s = 0; s < seeds; s++) jobs.Add(new BalanceJob(i, levels[i].File, levels[i].Color, bot, firstSeed + (ulong)s));
            }
        }

        var progress = Console.IsErrorRedirected ? null : new ProgressBar(jobs.Count, Console.Error);
        var runs = new BalanceRun[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism ?? Environment.ProcessorCount }, i =>
        {
            runs[i] = play(jobs[i]);
            progress?.Step();
        });
        progress?.Done();

        var report = new BalanceReport(runs);
        output.WriteLine(json ? report.ToJsonText() : report.ToTable());
        foreach (var failure in report.Failures) Console.Error.WriteLine($"error: {failure.File} ({BotNames.Name(failure.Bot)}, seed {failure.Seed}): {failure.Failure}");
        return report.Failures.Any() || runs.Any(r => r.Exceptions > 0) ? 1 : 0;
    }

    /// <summary>Starts this program again on one job and reads its one line of JSON.</summary>
    public static BalanceRun RunInWorker(BalanceJob job)
    {
        // This program's own host when it runs as itself; otherwise (dotnet run, a test host) the dotnet host with the program.
        var self = Environment.ProcessPath!;
        var ownHost = string.Equals(Path.GetFileNameWithoutExtension(self), Path.GetFileNameWithoutExtension(typeof(LevelsBalanceCommand).Assembly.Location), StringComparison.OrdinalIgnoreCase);
        var isDotnet = string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase);
        // Its input is a pipe from here that it watches: when this process goes, however it goes, the worker goes too.
        var start = new ProcessStartInfo(ownHost || isDotnet ? self : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!ownHost) start.ArgumentList.Add(typeof(LevelsBalanceCommand).Assembly.Location);
        foreach (var arg in new[] { "levels", "balance", "--play", Path.GetFullPath(job.File), "--color", job.PlayerHairColor, "--bot", BotNames.Name(job.Bot)!, "--seed", job.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--watch-parent" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(WorkerTimeout))
        {
            process.Kill(entireProcessTree: true);
            return BalanceWorker.Failed(job, $"the worker did not finish within {WorkerTimeout.TotalMinutes} minutes");
        }

        process.WaitForExit();
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var run = lines.Length > 0 ? BalanceWorker.FromJson(lines[^1]) : null;
        if (run == null) return BalanceWorker.Failed(job, $"the worker exited with {process.ExitCode}: {stderr.Result.Trim()}");
        return run with { LevelIndex = job.LevelIndex };
    }
}
