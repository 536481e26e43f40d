/*
 * Runs the balance command on levels copied to a temporary folder and checks its exit code and its
 * JSON or table. The function that plays a job is an argument of Run, so a test can play in this
 * process, go through RunInWorker, or return a made-up result. The arithmetic of BalanceReport is
 * tested directly on hand-built runs. The process tests at the end launch the real program and
 * check that workers do not outlive their parent. The constructor fills the folder for each test
 * and Dispose deletes it.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Strandbridge.Desktop.Balance;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Desktop.Tests.Balance;

/// <summary>
/// The balance report on a small level set: its shape from runs played in this process, and the worker
/// processes the command starts on the smallest set that shows them (one level, one seed, each bot).
/// </summary>
public sealed class LevelsBalanceCommandTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the GUID gives every case its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"strandbridge-balance-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public LevelsBalanceCommandTests()
    {
        Directory.CreateDirectory(_folder);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        File.Copy(Path.Combine(shipped, "level01.json"), Path.Combine(_folder, "first.json"));
        File.Copy(Path.Combine(shipped, "level03.json"), Path.Combine(_folder, "third.json"));
        // Only third.json is listed. first.json stays out of the list on purpose, as the case of a
        // level with no colour of its own.
        File.WriteAllText(Path.Combine(_folder, "index.json"), "{\"levels\": [{\"file\": \"third.json\", \"playerHairColor\": \"Green\"}]}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Two_levels_with_two_seeds_give_every_bot_its_runs_in_the_json_shape_asked()
    {
        var output = new StringWriter();
        // The files are passed as first, then third, and the report has to keep that order: the
        // checks below find the levels by position.
        var code = LevelsBalanceCommand.Run(new[] { Path.Combine(_folder, "first.json"), Path.Combine(_folder, "third.json") }, 2, json: true, BalanceWorker.Play, output: output);

        Assert.Equal(0, code);
        var levels = JsonNode.Parse(output.ToString())!["levels"]!.AsArray();
        Assert.Equal(2, levels.Count);
        Assert.Equal("first.json", (string?)levels[0]!["file"]);
        Assert.Equal("third.json", (string?)levels[1]!["file"]);
        Assert.Equal("First Bridge", (string?)levels[0]!["name"]);
        foreach (var level in levels)
        {
            Assert.Equal(0, (int)level!["rivalStalls"]!);
            foreach (var bot in new[] { "idle", "novice", "expert" })
            {
                var row = level["bots"]![bot]!;
                Assert.Equal(2, (int)row["runs"]!);
                // Every run ends in exactly one of three ways, so the three counts add up to the
                // number of seeds.
                Assert.Equal(2, (int)row["won"]! + (int)row["lost"]! + (int)row["timeouts"]!);
                Assert.True((double)row["medianSeconds"]! > 0);
            }

            Assert.Equal(2, (int)level["bots"]!["expert"]!["won"]!);
            Assert.True((double)level["bots"]!["expert"]!["medianTable"]! >= 1);
            // Only the wins are checked here, as this holds for both levels; how the idle bot's
            // runs end is checked for the third level alone.
            Assert.Equal(0, (int)level["bots"]!["idle"]!["won"]!);
        }

        // Two rivals and two bridges: a player who never moves loses the third level, on its first stage.
        var idle = levels[1]!["bots"]!["idle"]!;
        Assert.Equal(2, (int)idle["lost"]!);
        Assert.Equal(2, (int)idle["lostOn"]!["no free bridge on stage 0"]!);
    }

    [Fact]
    public void The_table_has_a_row_per_level_and_bot()
    {
        var output = new StringWriter();
        var code = LevelsBalanceCommand.Run(new[] { Path.Combine(_folder, "first.json") }, 1, json: false, LevelsBalanceCommand.RunInWorker, output: output);

        Assert.Equal(0, code);
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two heading lines, then one row for each of the three bots, so the first bot's row is
        // rows[2]. Dropping empty entries keeps the final line break from counting as a row.
        Assert.Equal(2 + 3, rows.Length);
        Assert.StartsWith("| 1 First Bridge | idle | 0/1 |", rows[2]);
        Assert.StartsWith("| 1 First Bridge | novice |", rows[3]);
        Assert.StartsWith("| 1 First Bridge | expert | 1/1 |", rows[4]);
    }

    [Theory]
    [InlineData(1UL, new ulong[] { 1, 2, 3 })]
    [InlineData(11UL, new ulong[] { 11, 12, 13 })]
    public void The_first_seed_shifts_the_seeds_every_bot_plays(ulong firstSeed, ulong[] expected)
    {
        // A concurrent bag allows the command to call the player from several threads. It keeps no
        // order, which is why the seeds are sorted before they are compared.
        var played = new System.Collections.Concurrent.ConcurrentBag<(BotSkill Bot, ulong Seed)>();
        var code = LevelsBalanceCommand.Run(
            new[] { Path.Combine(_folder, "first.json") },
            3,
            json: true,
            job =>
            {
                played.Add((job.Bot, job.Seed));
                // Nothing is played: the result repeats the job's level, bot and seed and reports
                // a win after 40 seconds.
                return new BalanceRun(job.LevelIndex, "first.json", "First Bridge", job.Bot, job.Seed, true, false, 40, 5, 0, 0, -1, 0);
            },
            output: new StringWriter(),
            firstSeed: firstSeed);

        Assert.Equal(0, code);
        // Three seeds from 11 are 11, 12 and 13, and each bot must get that same set, with no seed
        // skipped or played twice.
        foreach (var bot in BotNames.All) Assert.Equal(expected, played.Where(p => p.Bot == bot).Select(p => p.Seed).Order().ToArray());
    }

    [Fact]
    public void A_file_that_fails_its_check_is_reported_and_fails_the_command()
    {
        var broken = Path.Combine(_folder, "broken.json");
        // This is well-formed JSON with nothing but a name, so it is the level check that must
        // refuse it, not the JSON parser.
        File.WriteAllText(broken, "{\"name\": \"Broken\"}");

        var code = LevelsBalanceCommand.Run(new[] { broken }, 1, json: true, LevelsBalanceCommand.RunInWorker, output: new StringWriter());

        Assert.Equal(1, code);
    }

    [Fact]
    public void A_given_file_takes_its_colour_from_the_list_beside_it_and_blue_without_one()
    {
        // third.json is in the index with Green and first.json is not, so it falls back to Blue.
        // The result follows the order of the arguments, not that of the index.
        var levels = BalanceLevelSet.Find(new[] { Path.Combine(_folder, "third.json"), Path.Combine(_folder, "first.json") }, _folder, out var error);

        Assert.Null(error);
        Assert.Equal(new[] { "Green", "Blue" }, levels.ConvertAll(l => l.Color));
    }

    [Theory]
    [MemberData(nameof(Medians))]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double median) =>
        Assert.Equal(median, BalanceReport.Median(values));

    /// <summary>
    /// The inputs are unsorted so that Median has to sort: 9, 1, 5, 2 becomes 1, 2, 5, 9, and the
    /// middle two give (2 + 5) / 2 = 3.5. No values at all give 0.
    /// </summary>
    public static TheoryData<double[], double> Medians() => new()
    {
        { Array.Empty<double>(), 0 },
        { new[] { 4.0 }, 4 },
        { new[] { 9.0, 1, 5 }, 5 },
        { new[] { 9.0, 1, 5, 2 }, 3.5 },
    };

    [Fact]
    public void Lost_runs_are_told_apart_by_the_stage_they_were_lost_on()
    {
        // A lost run carries the stage it was lost on, a won run -1.
        static BalanceRun Run(bool lost, int stage) => new(0, "a.json", "A", BotSkill.Novice, 1, !lost, lost, 30, 1, 0, 0, lost ? stage : -1, 0);
        // The losses are on stages 0, 2 and 0, hence two and one. The won run must add no cause.
        var causes = BalanceReport.LossCauses(new[] { Run(true, 0), Run(true, 2), Run(false, 0), Run(true, 0) });

        Assert.Equal(new Dictionary<string, int> { ["no free bridge on stage 0"] = 2, ["no free bridge on stage 2"] = 1 }, causes);
    }

    [Fact]
    public void The_soonest_loss_is_the_quickest_lost_run_and_none_without_a_loss()
    {
        static BalanceRun Run(bool lost, double seconds) => new(0, "a.json", "A", BotSkill.Idle, 1, !lost, lost, seconds, 0, 0, 0, lost ? 0 : -1, 0);

        // The run won after 12 seconds is the shortest but is not a loss, so the answer is the
        // least of 40, 31.5 and 33.
        Assert.Equal(31.5, BalanceReport.SoonestLoss(new[] { Run(true, 40), Run(false, 12), Run(true, 31.5), Run(true, 33) }));
        Assert.Null(BalanceReport.SoonestLoss(new[] { Run(false, 12), Run(false, 80) }));
    }

    // However the report is stopped, its workers stop with it: none is left running adopted by init.
    [LinuxTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(9)]
    public void Workers_end_when_the_report_is_stopped(int signal)
    {
        var report = Replays.ProgramRun.Launch("levels", "balance", "--seeds", "4", Path.Combine(_folder, "third.json"));
        try
        {
            var workers = new List<int>();
            // Looks every 50 ms for up to 600 rounds, about 30 seconds plus the time of the
            // lookups, and stops as soon as one worker shows. The signal has to arrive while
            // workers are alive, or the test would prove nothing.
            for (var wait = 0; wait < 600 && workers.Count == 0; wait++)
            {
                Thread.Sleep(50);
                workers = ChildrenOf(report.Id);
            }

            Assert.NotEmpty(workers);
            // Signals 15 and 2 can be handled by the report, but 9 cannot be caught, so in that
            // case the workers have to notice by themselves that their parent is gone.
            Assert.Equal(0, Kill(report.Id, signal));
            Assert.True(report.WaitForExit(TimeSpan.FromSeconds(30)));
            var running = workers;
            // The workers get about three seconds, 60 rounds of 50 ms, to end after the report
            // has.
            for (var wait = 0; wait < 60 && running.Count > 0; wait++)
            {
                Thread.Sleep(50);
                // State Z is a process that has exited but has not been collected by its parent.
                // It counts as ended, since its /proc entry can linger.
                running = workers.FindAll(pid => File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal));
            }

            Assert.Empty(running);
        }
        finally
        {
            // Reached with the report still running only when a check above failed; killing the
            // whole tree then keeps its workers from outliving the test.
            if (!report.HasExited) report.Kill(entireProcessTree: true);
            report.Dispose();
        }
    }

    [Fact]
    public void A_worker_whose_parent_pipe_closes_stops_at_once()
    {
        // Redirected input gives the worker the pipe it watches, and redirection requires
        // UseShellExecute to be false.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "strandbridge.dll"), "levels", "balance", "--play", Path.Combine(_folder, "third.json"), "--bot", "idle", "--watch-parent" })
        {
            start.ArgumentList.Add(arg);
        }

        using var worker = System.Diagnostics.Process.Start(start)!;
        // The parent going away closes its end of the pipe.
        worker.StandardInput.Close();

        Assert.True(worker.WaitForExit(TimeSpan.FromMinutes(2)));
        // A dedicated exit code tells this stop from a finished run or a crash.
        Assert.Equal(ParentWatch.ParentGoneExitCode, worker.ExitCode);
        // No output means that a run cut short was not reported as a result.
        Assert.Equal(string.Empty, worker.StandardOutput.ReadToEnd());
    }

    /// <summary>
    /// Lists direct children only, by reading the parent id from each process's stat file. For "12
    /// (my app) S 7 ..." the text after the last bracket is "S 7 ...", so fields[1] is the parent,
    /// 7.
    /// </summary>
    private static List<int> ChildrenOf(int parent)
    {
        var children = new List<int>();
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            // /proc also holds folders that are not processes; only names that are numbers are
            // process ids.
            if (!int.TryParse(Path.GetFileName(folder), out var pid)) continue;
            try
            {
                // The field after the state, past the name in brackets (which may hold spaces), is the parent.
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == parent) children.Add(pid);
            }
            catch (IOException)
            {
                // Gone while listed.
            }
        }

        return children;
    }

    /// <summary>
    /// Process.Kill sends only signal 9 on Unix, so the other signals need the C library's call. It
    /// returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
