/*
 * Builds the game's level data from a folder: Load reads the index file, checks its entries, then
 * checks and builds each named level in list order. Problems from both steps gather in one list,
 * which goes to the log once at the end and back to the caller. An unreadable index gives game
 * data without levels instead of an exception.
 */
using Strandbridge.Engine.Files;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// Loads the level list and every level it names. A list entry or level file that fails the check is skipped
/// with a message (each problem on its own line) and the others are still played under their own numbers.
/// </summary>
public static class LevelLibrary
{
    public const string IndexFileName = "index.json";

    public static (GameData GameData, List<LevelProblem> Problems) Load(string levelsFolder, HairColorData palette, GameLog log)
    {
        var problems = new List<LevelProblem>();
        var levels = new List<LevelData>();
        var indexPath = Path.Combine(levelsFolder, IndexFileName);
        var entries = new List<int>();
        if (!SafeFile.TryReadText(indexPath, SafeFile.MaxReadBytes, levelsFolder, out var json, out var why))
        {
            problems.Add(new LevelProblem(IndexFileName, "$", $"the level list cannot be read from '{levelsFolder}': {why}"));
            Report(problems, log);
            return (new GameData(levels), problems);
        }

        var (index, indexProblems) = LevelChecker.CheckIndexJson(IndexFileName, json);
        problems.AddRange(indexProblems);
        // A null index, from a list that did not parse or was empty, counts as zero entries, so
        // the loop is skipped.
        var entryCount = index?.Levels?.Count ?? 0;
        for (var i = 0; i < entryCount; i++)
        {
            var entry = index!.Levels![i];
            if (!LevelChecker.IsUsable(entry))
            {
                problems.Add(new LevelProblem(IndexFileName, $"$.levels[{i}]", "this entry is skipped; the entries after it keep their numbers"));
                continue;
            }

            var path = Path.Combine(levelsFolder, entry!.File!);
            var result = LevelChecker.CheckFile(path);
            if (!result.IsValid)
            {
                problems.AddRange(result.Problems);
                continue;
            }

            var color = LevelChecker.ParseHairColor(entry.PlayerHairColor)!.Value;
            levels.Add(LevelBuilder.CreateLevelData(result.Level!, color, palette, path));
            // Records the list position beside each built level: if the second of three entries
            // fails, entries is [0, 2] while entryCount stays 3.
            entries.Add(i);
        }

        Report(problems, log);
        return (new GameData(levels, entries, entryCount), problems);
    }

    private static void Report(List<LevelProblem> problems, GameLog log)
    {
        string? lastFile = null;
        foreach (var p in problems)
        {
            // The heading appears when the file name changes from the previous problem, so
            // problems of one file must stay adjacent in the list.
            if (p.File != lastFile && p.File != IndexFileName) log.Error($"Level file '{p.File}' is skipped: it does not pass the check.");
            lastFile = p.File;
            log.Error(p.ToString());
        }
    }
}
