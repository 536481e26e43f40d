/*
 * Aggregates finished balance runs into per-level, per-bot statistics. The constructor sorts the
 * runs once, and both ToJson and ToTable group that same list by level and then walk BotNames.All,
 * so the two outputs agree on order. They share Median, LossCauses and SoonestLoss for the
 * figures. Runs with a Failure are kept out of the bot figures and exposed through Failures for
 * the caller to report.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Strandbridge.Desktop.Balance;

/// <summary>
/// The balance report from the runs: per level and bot the wins, losses and timeouts, the median play time and
/// table, where the lost races were lost, and the level's rival stalls; as a table or as one JSON document.
/// </summary>
public sealed class BalanceReport
{
    private readonly List<BalanceRun> _runs;

    /// <summary>
    /// The sort makes the report independent of the order in which the runs are given; GroupBy
    /// keeps first-seen order, so levels come out by index.
    /// </summary>
    public BalanceReport(IEnumerable<BalanceRun> runs) => _runs = runs.OrderBy(r => r.LevelIndex).ThenBy(r => r.Bot).ThenBy(r => r.Seed).ToList();

    public IReadOnlyList<BalanceRun> Runs => _runs;

    /// <summary>Runs that did not play (the level failed its check, or the worker died).</summary>
    public IEnumerable<BalanceRun> Failures => _runs.Where(r => r.Failure != null);

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An odd count gives the middle value and
    /// an even count the mean of the two middle ones: 50, 10, 30, 20 sorts to 10, 20, 30, 50, mid
    /// is 2, and the result is (20 + 30) * 0.5 = 25.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        // An empty list gives 0, which reads the same as a real median of 0.
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }

    /// <summary>Where the lost runs were lost, as "no free bridge on stage N" with counts.</summary>
    public static SortedDictionary<string, int> LossCauses(IEnumerable<BalanceRun> runs)
    {
        // Ordinal order compares the text character by character, so stage 10 comes before stage
        // 2.
        var causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var run in runs)
        {
            if (!run.Lost) continue;
            // ToTable cuts the stage number out of this text after its last space, so the number
            // must stay the last word.
            var cause = $"no free bridge on stage {run.LostOnStage}";
            causes[cause] = causes.TryGetValue(cause, out var n) ? n + 1 : 1;
        }

        return causes;
    }

    /// <summary>The play time of the quickest lost run, or null when none was lost: how long a slow start is forgiven.</summary>
    public static double? SoonestLoss(IEnumerable<BalanceRun> runs)
    {
        double? soonest = null;
        foreach (var run in runs)
        {
            if (run.Lost && (soonest == null || run.PlaySeconds < soonest)) soonest = run.PlaySeconds;
        }

        return soonest;
    }

    /// <summary>
    /// Levels are numbered from 0 here, while ToTable prints them from 1. A level whose runs all
    /// failed still gets an entry with an empty bots object, but no row in the table.
    /// </summary>
    public JsonObject ToJson()
    {
        var levels = new JsonArray();
        foreach (var level in _runs.GroupBy(r => r.LevelIndex))
        {
            var runs = level.ToList();
            var bots = new JsonObject();
            foreach (var bot in BotNames.All)
            {
                // A failed run is neither won nor lost, so its TimedOut is true; without the
                // Failure test it would be counted as a timeout and pull the medians towards 0.
                var mine = runs.Where(r => r.Bot == bot && r.Failure == null).ToList();
                // Also protects Max below, which throws on an empty list.
                if (mine.Count == 0) continue;
                var lostOn = new JsonObject();
                foreach (var (cause, count) in LossCauses(mine)) lostOn[cause] = count;
                bots[BotNames.Name(bot)!] = new JsonObject
                {
                    ["runs"] = mine.Count,
                    ["won"] = mine.Count(r => r.Won),
                    ["lost"] = mine.Count(r => r.Lost),
                    ["timeouts"] = mine.Count(r => r.TimedOut),
                    ["medianSeconds"] = Math.Round(Median(mine.Select(r => r.PlaySeconds).ToList()), 1),
                    ["medianTable"] = Median(mine.Select(r => (double)r.Table).ToList()),
                    ["bestTable"] = mine.Max(r => r.Table),
                    ["lostOn"] = lostOn,
                    ["rivalStalls"] = mine.Sum(r => r.RivalStalls),
                    ["soonestLossSeconds"] = SoonestLoss(mine) is { } soonest ? Math.Round(soonest, 1) : null,
                    ["exceptions"] = mine.Sum(r => r.Exceptions),
                };
            }

            levels.Add(new JsonObject
            {
                ["index"] = level.Key,
                ["file"] = runs[0].File,
                ["name"] = runs.FirstOrDefault(r => r.Name != null)?.Name,
                ["rivalStalls"] = runs.Sum(r => r.RivalStalls),
                ["rivalsOut"] = runs.Sum(r => r.RivalsOut),
                ["bots"] = bots,
            });
        }

        return new JsonObject { ["levels"] = levels };
    }

    public string ToJsonText() => ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>
    /// A dash stands for no lost run, where the JSON has null.
    /// </summary>
    private static string SoonestLossText(IEnumerable<BalanceRun> runs) =>
        SoonestLoss(runs) is { } soonest ? soonest.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>The table: one row per level and bot.</summary>
    public string ToTable()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine("| level | bot | won | lost | timeouts | median s | median table | best table | lost on | rival stalls | soonest loss s |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var level in _runs.GroupBy(r => r.LevelIndex))
        {
            var runs = level.ToList();
            var name = runs.FirstOrDefault(r => r.Name != null)?.Name ?? runs[0].File;
            foreach (var bot in BotNames.All)
            {
                var mine = runs.Where(r => r.Bot == bot && r.Failure == null).ToList();
                if (mine.Count == 0) continue;
                var causes = LossCauses(mine);
                // Shortens each cause to its stage: "no free bridge on stage 3" counted twice
                // becomes "stage 3 x2".
                var lostOn = causes.Count == 0 ? "-" : string.Join(", ", causes.Select(p => $"stage {p.Key[(p.Key.LastIndexOf(' ') + 1)..]} x{p.Value}"));
                // The invariant culture passed to Append keeps the decimal point a dot on every
                // machine.
                text.Append(c, $"| {level.Key + 1} {name} | {BotNames.Name(bot)} | {mine.Count(r => r.Won)}/{mine.Count} | {mine.Count(r => r.Lost)} | {mine.Count(r => r.TimedOut)} | ");
                text.Append(c, $"{Median(mine.Select(r => r.PlaySeconds).ToList()):0.0} | {Median(mine.Select(r => (double)r.Table).ToList()):0.#} | {mine.Max(r => r.Table)} | {lostOn} | {mine.Sum(r => r.RivalStalls)} | {SoonestLossText(mine)} |");
                text.AppendLine();
            }
        }

        return text.ToString();
    }
}
