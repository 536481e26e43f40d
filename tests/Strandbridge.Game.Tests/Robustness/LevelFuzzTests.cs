using Strandbridge.Engine.Hosting;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.Robustness;

public class LevelFuzzTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public LevelFuzzTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private const int Mutants = 2000;
    private static readonly string LevelsFolder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    [Fact]
    public void Every_damaged_level_is_refused_with_a_message_or_accepted_and_builds_cleanly()
    {
        var (index, _) = LevelChecker.CheckIndexJson("index.json", File.ReadAllText(Path.Combine(LevelsFolder, "index.json")));
        var shipped = new List<(string Json, HairColors Color)>();
        foreach (var entry in index!.Levels!)
        {
            shipped.Add((File.ReadAllText(Path.Combine(LevelsFolder, entry.File!)), LevelChecker.ParseHairColor(entry.PlayerHairColor)!.Value));
        }

        var mutator = new LevelMutator(20261223);
        var failures = new List<string>();
        var accepted = 0;
        for (var i = 0; i < Mutants && failures.Count < 10; i++)
        {
            var (source, color) = shipped[i % shipped.Count];
            var (json, what) = mutator.Mutate(source);
            var name = $"mutant{i}.json";
            LevelCheckResult result;
            try
            {
                result = LevelChecker.CheckJson(name, json);
            }
            catch (Exception e)
            {
                failures.Add($"{name} ({what}): the check threw {e.GetType().Name}: {e.Message}");
                continue;
            }

            if (!result.IsValid)
            {
                if (result.Problems.Count == 0) failures.Add($"{name} ({what}): refused without a message");
                foreach (var p in result.Problems)
                {
                    if (p.File != name || string.IsNullOrWhiteSpace(p.Path) || string.IsNullOrWhiteSpace(p.Message)) failures.Add($"{name} ({what}): a problem without file, field or words: {p}");
                }

                continue;
            }

            accepted++;
            var problem = BuildAndStart(result.Level!, color);
            if (problem != null) failures.Add($"{name} ({what}): accepted, but {problem}");
        }

        _output.WriteLine($"{accepted} of {Mutants} damaged levels were accepted and built");
        Assert.True(failures.Count == 0, $"{accepted} accepted so far\n" + string.Join("\n", failures));
        // The damage must leave some files valid, or building is never tried.
        Assert.InRange(accepted, Mutants / 20, Mutants - 1);
    }

    [Fact]
    public void Every_damaged_level_list_is_refused_with_a_message_or_loads_the_levels_it_names()
    {
        var source = File.ReadAllText(Path.Combine(LevelsFolder, LevelLibrary.IndexFileName));
        var mutator = new LevelMutator(77);
        var failures = new List<string>();
        var accepted = 0;
        var folder = Directory.CreateTempSubdirectory("strandbridge-index-fuzz-").FullName;
        foreach (var file in Directory.GetFiles(LevelsFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        for (var i = 0; i < 500 && failures.Count < 10; i++)
        {
            var (json, what) = mutator.Mutate(source);
            try
            {
                var (index, problems) = LevelChecker.CheckIndexJson(LevelLibrary.IndexFileName, json);
                if (index == null && problems.Count == 0) failures.Add($"list {i} ({what}): refused without a message");
                if (index == null) continue;
                if (index.Levels!.TrueForAll(LevelChecker.IsUsable)) accepted++;

                // Loading reads the named files from the shipped folder: each is a level or a reported problem.
                var log = new Engine.Services.GameLog();
                File.WriteAllText(Path.Combine(folder, LevelLibrary.IndexFileName), json);
                var (data, loadProblems) = LevelLibrary.Load(folder, HairPalette.Create(), log);
                if (data.levels.Count + CountFilesWithProblems(loadProblems) < index.Levels!.Count) failures.Add($"list {i} ({what}): a level neither loaded nor reported");
                for (var e = 0; e < index.Levels.Count; e++)
                {
                    // A skipped entry plays the next good one, so the numbers after it stay as they were.
                    if (LevelChecker.IsUsable(index.Levels[e]) && data.levels.Count > 0 && !loadProblems.Exists(p => p.File == index.Levels[e]!.File))
                    {
                        var played = data.levels[data.LevelIndexFor(e)];
                        if (played.Name != LevelChecker.CheckFile(Path.Combine(folder, index.Levels[e]!.File!)).Level!.Name) failures.Add($"list {i} ({what}): entry {e} plays '{played.Name}'");
                    }
                }
            }
            catch (Exception e)
            {
                failures.Add($"list {i} ({what}): threw {e.GetType().Name}: {e.Message}");
            }
        }

        Directory.Delete(folder, recursive: true);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.InRange(accepted, 10, 490);
    }

    /// <summary>Level files that were reported, plus list entries reported as skipped.</summary>
    private static int CountFilesWithProblems(List<LevelProblem> problems)
    {
        var files = new HashSet<string>();
        foreach (var p in problems)
        {
            if (p.File != LevelLibrary.IndexFileName) files.Add(p.File);
            else if (p.Message.Contains("is skipped", StringComparison.Ordinal)) files.Add(p.Path);
        }

        return files.Count;
    }

    private static string? BuildAndStart(LevelFile level, HairColors color)
    {
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var headless = new HeadlessHost(new HostOptions { Seed = 3 });
        var host = headless.Host;
        var messages = new List<string>();
        host.Log.MessageLogged += (m, _, type) => { if (type is Engine.Services.LogType.Exception or Engine.Services.LogType.Error) messages.Add(m); };
        try
        {
            var data = LevelBuilder.CreateLevelData(level, color, HairPalette.Create());
            GameScenes.Start(host, new GameSetup(new GameData(new[] { data }), HairPalette.Create()) { DebugOverlay = false });
            // Boot, the hand-over to the game scene, the level's creation and its first frames.
            headless.Frames(6);
        }
        catch (Exception e)
        {
            return $"building threw {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            host.Scenes.LoadEmpty("Done");
            EventManager.ClearAll();
        }

        if (messages.Count > 0) return "starting it logged " + messages[0];
        return LevelManager.IsLevelInitialized ? null : "the level did not start";
    }
}
