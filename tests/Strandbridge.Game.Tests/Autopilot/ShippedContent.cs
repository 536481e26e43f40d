using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The shipped content folder copied next to the tests, loaded once, with each level's file as written.</summary>
internal static class ShippedContent
{
    /// <summary>The longest a shipped level may take the expert.</summary>
    public const float LevelSeconds = 200f;

    private static GameSetup? _setup;
    private static List<LevelFile>? _files;

    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static GameSetup Setup => _setup ??= DefaultContent.CreateSetup(Path.Combine(AppContext.BaseDirectory, "content"), new GameLog());

    /// <summary>The level files in list order, as the checker reads them.</summary>
    public static IReadOnlyList<LevelFile> Files => _files ??= LoadFiles();

    /// <summary>
    /// A one-level game of the shipped level at <paramref name="index"/> whose first stage keeps only its first
    /// <paramref name="bridgeCount"/> bridges, each asking what the first one asks.
    /// </summary>
    public static (GameSetup Setup, LevelFile File) WithFirstStageBridges(int index, int bridgeCount)
    {
        var (entries, _) = ReadIndex();
        var file = LevelChecker.CheckFile(Path.Combine(LevelsFolder, entries[index].File!)).Level!;
        var bridges = file.Stages![0].Bridges;
        var need = bridges[0].HairRequired;
        bridges.RemoveRange(bridgeCount, bridges.Count - bridgeCount);
        foreach (var bridge in bridges) bridge.HairRequired = need;
        var color = LevelChecker.ParseHairColor(entries[index].PlayerHairColor)!.Value;
        var palette = Setup.Palette;
        return (new GameSetup(new GameData(new[] { LevelBuilder.CreateLevelData(file, color, palette) }), palette), file);
    }

    /// <summary>Every shipped level with two seeds.</summary>
    public static IEnumerable<object[]> LevelIndicesAndSeeds()
    {
        for (var i = 0; i < Files.Count; i++)
        {
            yield return new object[] { i, 3UL };
            yield return new object[] { i, 7UL };
        }
    }

    public static IEnumerable<object[]> LevelIndices()
    {
        for (var i = 0; i < Files.Count; i++) yield return new object[] { i };
    }

    private static List<LevelFile> LoadFiles()
    {
        var (entries, problems) = ReadIndex();
        Assert.Empty(problems);
        var files = new List<LevelFile>();
        foreach (var entry in entries)
        {
            var result = LevelChecker.CheckFile(Path.Combine(LevelsFolder, entry.File!));
            Assert.True(result.IsValid, string.Join(Environment.NewLine, result.Problems));
            files.Add(result.Level!);
        }

        return files;
    }

    private static (List<LevelIndexEntry> Entries, List<LevelProblem> Problems) ReadIndex()
    {
        var (index, problems) = LevelChecker.CheckIndexJson(LevelLibrary.IndexFileName, File.ReadAllText(Path.Combine(LevelsFolder, LevelLibrary.IndexFileName)));
        return (index?.Levels ?? new List<LevelIndexEntry>(), problems);
    }
}
