using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Game.Tests.Autopilot;

/// <summary>The shipped content folder copied next to the tests, loaded once, with each level's file as written.</summary>
internal static class ShippedContent
{
    private static GameSetup? _setup;
    private static List<LevelFile>? _files;

    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static GameSetup Setup => _setup ??= DefaultContent.CreateSetup(Path.Combine(AppContext.BaseDirectory, "content"), new GameLog());

    /// <summary>The level files in list order, as the checker reads them.</summary>
    public static IReadOnlyList<LevelFile> Files => _files ??= LoadFiles();

    public static IEnumerable<object[]> LevelIndices()
    {
        for (var i = 0; i < Files.Count; i++) yield return new object[] { i };
    }

    private static List<LevelFile> LoadFiles()
    {
        var (index, problems) = LevelChecker.CheckIndexJson(LevelLibrary.IndexFileName, File.ReadAllText(Path.Combine(LevelsFolder, LevelLibrary.IndexFileName)));
        Assert.Empty(problems);
        var files = new List<LevelFile>();
        foreach (var entry in index!.Levels!)
        {
            var result = LevelChecker.CheckFile(Path.Combine(LevelsFolder, entry.File!));
            Assert.True(result.IsValid, string.Join(Environment.NewLine, result.Problems));
            files.Add(result.Level!);
        }

        return files;
    }
}
