/*
 * Tests the level generator's command through the files it writes and the verdicts it gives. Run
 * takes the function that plays a job, so no real game is played here: NeverPlayed proves that
 * plain generation plays nothing, and a scripted player decides which candidate fits. Judge is
 * called directly with run lists built by Runs.
 */
using Strandbridge.Desktop.Balance;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Desktop.Tests.Balance;

/// <summary>The level generator's command: the files it writes, and how validation judges a candidate.</summary>
public sealed class LevelsGenerateCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"strandbridge-generate-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The verdict cases write no files, so the folder may not exist, and deleting a missing
        // folder would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void It_writes_the_levels_asked_and_a_list_that_pass_the_check_and_the_same_seed_writes_the_same_bytes()
    {
        var first = Path.Combine(_folder, "first");
        var again = Path.Combine(_folder, "again");
        var other = Path.Combine(_folder, "other");
        // The first two calls differ only in their folder and the third also in its seed, 6
        // instead of 5, so any difference in content comes from the seed.
        Assert.Equal(0, LevelsGenerateCommand.Run(new GenerateOptions(16, 5, first, 0f, 1f, false, 1, 1), NeverPlayed, new StringWriter()));
        Assert.Equal(0, LevelsGenerateCommand.Run(new GenerateOptions(16, 5, again, 0f, 1f, false, 1, 1), NeverPlayed, new StringWriter()));
        Assert.Equal(0, LevelsGenerateCommand.Run(new GenerateOptions(16, 6, other, 0f, 1f, false, 1, 1), NeverPlayed, new StringWriter()));

        var (index, problems) = LevelChecker.CheckIndexJson("index.json", File.ReadAllText(Path.Combine(first, "index.json")));
        Assert.Empty(problems);
        Assert.Equal(16, index!.Levels!.Count);
        foreach (var entry in index.Levels)
        {
            var file = Path.Combine(first, entry.File!);
            var result = LevelChecker.CheckFile(file);
            Assert.True(result.IsValid, string.Join("\n", result.Problems));
            // Bytes rather than text are compared, so encoding and line ends have to repeat too.
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(again, entry.File!)));
        }

        Assert.NotEqual(File.ReadAllText(Path.Combine(first, "level08.json")), File.ReadAllText(Path.Combine(other, "level08.json")));
    }

    [Fact]
    public void Validation_tries_candidates_until_one_fits_and_says_how_many_were_tried()
    {
        // The expert loses the first two candidates of the only place, then wins.
        var played = 0;
        BalanceRun Play(BalanceJob job)
        {
            // Interlocked keeps the count exact if jobs are played on several threads.
            var attempt = Interlocked.Increment(ref played);
            // Two candidates, three bots and two seeds make 12 runs, so the expert wins from run
            // 13 on. This relies on each candidate being played in full before the next one
            // starts; a change to that order has to change this number.
            var expertWins = attempt > 2 * 3 * 2;
            return job.Bot switch
            {
                BotSkill.Expert => Run(job, won: expertWins, table: 12),
                BotSkill.Novice => Run(job, won: true, table: 1),
                _ => Run(job, won: false, table: 0),
            };
        }

        var output = new StringWriter();
        // Both ends of the difficulty range are 0.3, so the expected level can be generated below
        // with a known difficulty.
        var code = LevelsGenerateCommand.Run(new GenerateOptions(1, 9, _folder, 0.3f, 0.3f, true, 2, 1), Play, output);

        Assert.Equal(0, code);
        Assert.Contains("3 candidate(s) tried, 1 fitted", output.ToString(), StringComparison.Ordinal);
        // Places and candidates count from zero: place 0, candidate 2 is the third one tried. The
        // file must hold that candidate and not an earlier, rejected one.
        Assert.Equal(LevelGenerator.Generate(0.3f, LevelsGenerateCommand.CandidateSeed(9, 0, 2)), File.ReadAllText(Path.Combine(_folder, "level01.json")));
    }

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void A_candidate_fits_only_where_it_belongs_on_the_curve(string why, float difficulty, bool firstOfCurve, BalanceRun[] runs, bool fits)
    {
        var verdict = LevelsGenerateCommand.Judge(runs, difficulty, firstOfCurve, out var fitted);
        Assert.True(fits == fitted, $"{why}: {verdict}");
    }

    /// <summary>
    /// Most rows change one thing in the fitting middle level: the expert wins 3 of 3 on table 10,
    /// the novice wins 2 and the idle bot loses 3. The last rows show that difficulty matters: a
    /// novice with no wins is refused at 0.1 and accepted at 1.
    /// </summary>
    public static TheoryData<string, float, bool, BalanceRun[], bool> Verdicts() => new()
    {
        { "a middle level as it should be", 0.5f, false, Runs(expert: (3, 10), novice: 2, idleLost: 3), true },
        { "the expert loses once", 0.5f, false, Runs(expert: (2, 10), novice: 2, idleLost: 3), false },
        { "the expert wins on table 1", 0.5f, false, Runs(expert: (3, 1), novice: 2, idleLost: 3), false },
        { "the idle bot survives", 0.5f, false, Runs(expert: (3, 10), novice: 2, idleLost: 2), false },
        { "the idle bot may survive the curve's first levels", 0f, true, Runs(expert: (3, 10), novice: 3, idleLost: 0), true },
        { "the novice wins every hard run", 1f, false, Runs(expert: (3, 10), novice: 3, idleLost: 3), false },
        { "the novice loses every easy run", 0.1f, false, Runs(expert: (3, 10), novice: 0, idleLost: 3), false },
        { "the novice loses every hard run", 1f, false, Runs(expert: (3, 10), novice: 0, idleLost: 3), true },
    };

    private static BalanceRun NeverPlayed(BalanceJob job) => throw new InvalidOperationException("nothing should be played without --validate");

    /// <summary>
    /// A run that is not won is recorded as lost on stage 0; a won one has -1 for its stage.
    /// </summary>
    private static BalanceRun Run(BalanceJob job, bool won, int table) =>
        new(0, Path.GetFileName(job.File), "Candidate", job.Bot, job.Seed, won, !won, 40, table, 0, 0, won ? -1 : 0, 0);

    /// <summary>
    /// Plays three seeds per bot, and the first so many succeed: with expert (2, 10), seeds 1 and 2
    /// are won and seed 3 is lost, all on table 10.
    /// </summary>
    private static BalanceRun[] Runs((int Won, int Table) expert, int novice, int idleLost)
    {
        var runs = new List<BalanceRun>();
        for (var i = 0; i < 3; i++)
        {
            var seed = (ulong)(i + 1);
            runs.Add(Run(new BalanceJob(0, "c.json", "Blue", BotSkill.Expert, seed), i < expert.Won, expert.Table));
            runs.Add(Run(new BalanceJob(0, "c.json", "Blue", BotSkill.Novice, seed), i < novice, 1));
            var idle = Run(new BalanceJob(0, "c.json", "Blue", BotSkill.Idle, seed), false, 0);
            // An idle bot that survives has neither won nor lost, so only the Lost flag is
            // cleared.
            runs.Add(i < idleLost ? idle : idle with { Lost = false });
        }

        return runs.ToArray();
    }
}
