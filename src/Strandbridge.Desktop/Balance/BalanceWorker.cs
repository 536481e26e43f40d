/*
 * Runs a single balance job and carries its result between processes as JSON. The worker process
 * calls Play and prints ToJson; the parent reads that line back with FromJson and uses Failed to
 * stand in for a worker that timed out or gave no readable result.
 */
using System.Text.Json;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.Core;

namespace Strandbridge.Desktop.Balance;

/// <summary>Plays one balance job in this process: the level file alone, headless, with the bot and seed asked.</summary>
public static class BalanceWorker
{
    /// <summary>A run that has not ended after this much game time is a timeout.</summary>
    public const float TimeoutSeconds = 300f;

    /// <summary>
    /// Writing and reading must use the same options, because property names are matched
    /// case-sensitively by default.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static BalanceRun Play(BalanceJob job)
    {
        var checkedFile = LevelChecker.CheckFile(job.File);
        if (!checkedFile.IsValid) return Failed(job, string.Join("; ", checkedFile.Problems));
        var color = LevelChecker.ParseHairColor(job.PlayerHairColor) ?? HairColors.Blue;
        var palette = HairPalette.Create();
        var setup = new GameSetup(new GameData(new[] { LevelBuilder.CreateLevelData(checkedFile.Level!, color, palette) }), palette);
        // Level is 0 because the setup built above holds only this job's level.
        var result = AutoplayRun.Run(setup, new AutoplayOptions { Level = 0, Seed = job.Seed, Bot = job.Bot, MaxSeconds = TimeoutSeconds, RopesOnSeveralCores = false });
        return new BalanceRun(
            job.LevelIndex,
            Path.GetFileName(job.File),
            result.LevelName,
            job.Bot,
            job.Seed,
            result.Won,
            result.Lost,
            result.PlaySeconds,
            result.ScoreTableCount,
            result.RivalStalls,
            result.RivalsOut,
            result.LostOnStage,
            result.ExceptionsLogged);
    }

    /// <summary>
    /// Won and Lost are both false, so TimedOut is true as well: check Failure before counting
    /// outcomes.
    /// </summary>
    public static BalanceRun Failed(BalanceJob job, string why) =>
        new(job.LevelIndex, Path.GetFileName(job.File), null, job.Bot, job.Seed, false, false, 0, 0, 0, 0, -1, 0, why);

    /// <summary>The worker's one line of output.</summary>
    public static string ToJson(BalanceRun run) => JsonSerializer.Serialize(run, Json);

    /// <summary>
    /// Null tells the caller that the line held no run, such as stray text from a crashed worker.
    /// </summary>
    public static BalanceRun? FromJson(string line)
    {
        try
        {
            return JsonSerializer.Deserialize<BalanceRun>(line, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
