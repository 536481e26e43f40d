/*
 * Feeds damaged level files, damaged level lists and awkward file system entries to the level
 * loading code. Bad input must come back as a problem in words, and input that is accepted must
 * really load or build. The first two tests mutate shipped JSON in a loop and gather failures as
 * text, so one run can show several; BuildAndStart then starts the game on each accepted level.
 * The third test builds a folder of links, a pipe, an oversized file and a blocked file, and loads
 * it once through LevelLibrary. EventManager and LevelManager hold static state, so BuildAndStart
 * clears it around its runs.
 */
using System.Text.Json.Nodes;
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
        // A level's hair colour is kept in the list and not in the level file, so the two are
        // paired here for the builder to use later.
        var (index, _) = LevelChecker.CheckIndexJson("index.json", File.ReadAllText(Path.Combine(LevelsFolder, "index.json")));
        var shipped = new List<(string Json, HairColors Color)>();
        foreach (var entry in index!.Levels!)
        {
            shipped.Add((File.ReadAllText(Path.Combine(LevelsFolder, entry.File!)), LevelChecker.ParseHairColor(entry.PlayerHairColor)!.Value));
        }

        var mutator = new LevelMutator(20261223);
        var failures = new List<string>();
        var accepted = 0;
        // Ten failures are enough to read, so the loop stops early then. The index modulo the
        // number of shipped levels spreads the mutants evenly over them.
        for (var i = 0; i < Mutants && failures.Count < 10; i++)
        {
            var (source, color) = shipped[i % shipped.Count];
            var (json, what) = mutator.Mutate(source);
            var name = $"mutant{i}.json";
            LevelCheckResult result;
            // Damaged input has to be answered with problems, so an exception from the check is
            // itself a failure. It is recorded and the loop goes on with the next mutant.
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
                // The loop below has nothing to inspect when the list is empty, so a refusal
                // without a reason needs its own test.
                if (result.Problems.Count == 0) failures.Add($"{name} ({what}): refused without a message");
                foreach (var p in result.Problems)
                {
                    if (p.File != name || string.IsNullOrWhiteSpace(p.Path) || string.IsNullOrWhiteSpace(p.Message)) failures.Add($"{name} ({what}): a problem without file, field or words: {p}");
                }

                continue;
            }

            accepted++;
            // Passing the check promises that the level can be built, so each accepted mutant is
            // started for real.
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
        // The damaged list is written beside intact copies of the level files, so problems found
        // while loading come from the list.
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
                // Counts only lists whose entries can all be used. A list with some unusable
                // entries is still loaded below, because those entries must be skipped and
                // reported.
                if (index.Levels!.TrueForAll(LevelChecker.IsUsable)) accepted++;

                // Loading reads the named files from the shipped folder: each is a level or a reported problem.
                var log = new Engine.Services.GameLog();
                File.WriteAllText(Path.Combine(folder, LevelLibrary.IndexFileName), json);
                var (data, loadProblems) = LevelLibrary.Load(folder, HairPalette.Create(), log);
                // Each entry has to end up loaded or reported. Of ten entries, eight loaded and
                // two reported pass; eight loaded and one reported mean that one vanished
                // silently.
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

        // Deleted before the assertions, so the folder is also removed when they fail.
        Directory.Delete(folder, recursive: true);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Of 500 lists, at least ten must be fully usable and at least ten must not, so both
        // outcomes are exercised.
        Assert.InRange(accepted, 10, 490);
    }

    /// <summary>Level files that were reported, plus list entries reported as skipped.</summary>
    [Fact]
    public void Level_files_that_are_pipes_links_out_huge_or_unreadable_are_skipped_with_a_message_and_nothing_hangs()
    {
        // The levels go one folder down, which leaves room for a file that is outside the level
        // folder but is still removed with the rest.
        var folder = Directory.CreateTempSubdirectory("strandbridge-fs-fuzz-").FullName;
        var levels = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName;
        foreach (var file in Directory.GetFiles(LevelsFolder)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        var secret = Path.Combine(folder, "secret.json");
        // The added property is a marker: if any text of this file reaches the log, the check for
        // it near the end finds it.
        File.WriteAllText(secret, File.ReadAllText(Path.Combine(LevelsFolder, "level01.json")).Replace("\"name\"", "\"s3cr3t\": 1, \"name\"", StringComparison.Ordinal));
        // Maps each file that must be skipped to a word its problem message has to contain. Two
        // more entries are added below, one of them only on Linux.
        var expected = new Dictionary<string, string>
        {
            ["level03.json"] = "outside",
            ["level04.json"] = "1 MiB",
            ["endless.json"] = "outside",
            ["escape.json"] = "outside",
        };
        // On other systems level02.json stays a normal file and must load, so it is expected to
        // fail only where the pipe is made.
        if (OperatingSystem.IsLinux())
        {
            File.Delete(Path.Combine(levels, "level02.json"));
            Fifo.Make(Path.Combine(levels, "level02.json"));
            expected["level02.json"] = "pipe";
        }

        File.Delete(Path.Combine(levels, "level03.json"));
        File.CreateSymbolicLink(Path.Combine(levels, "level03.json"), secret);
        // Trailing spaces are legal JSON, so the size is the only reason to refuse this file. The
        // padding alone equals the limit, and the level text pushes it over.
        File.WriteAllText(Path.Combine(levels, "level04.json"), File.ReadAllText(Path.Combine(levels, "level04.json")) + new string(' ', (int)Engine.Files.SafeFile.MaxReadBytes));
        File.Delete(Path.Combine(levels, "level05.json"));
        // The helper returns how it blocked the path, and the expected message depends on that.
        expected["level05.json"] = UnreadableFile.Make(Path.Combine(levels, "level05.json"), "{}") == "chmod" ? "denied" : "folder";
        File.Delete(Path.Combine(levels, "level06.json"));
        // This link stays inside the level folder and is allowed, so it is missing from the
        // expected failures on purpose.
        File.CreateSymbolicLink(Path.Combine(levels, "level06.json"), "level01.json");
        // Reading this device never reaches an end, so a loader that followed the link and read
        // without a limit would hang.
        File.CreateSymbolicLink(Path.Combine(levels, "endless.json"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(levels, "escape.json"), "../secret.json");
        var index = JsonNode.Parse(File.ReadAllText(Path.Combine(levels, LevelLibrary.IndexFileName)))!;
        var entries = index["levels"]!.AsArray();
        // These two files are not in the shipped list, so they need entries of their own to be
        // loaded at all.
        entries.Add(new JsonObject { ["file"] = "endless.json", ["playerHairColor"] = "Blue" });
        entries.Add(new JsonObject { ["file"] = "escape.json", ["playerHairColor"] = "Blue" });
        File.WriteAllText(Path.Combine(levels, LevelLibrary.IndexFileName), index.ToJsonString());

        var log = new Engine.Services.GameLog();
        var errors = new List<string>();
        log.MessageLogged += (m, _, t) => { if (t == Engine.Services.LogType.Error) errors.Add(m); };
        var (data, problems) = LevelLibrary.Load(levels, HairPalette.Create(), log);
        // Access is restored so that the folder can be deleted. The assertions below need only the
        // results held in memory.
        UnreadableFile.Restore(Path.Combine(levels, "level05.json"));
        Directory.Delete(folder, recursive: true);

        foreach (var (file, word) in expected)
        {
            Assert.Contains(errors, e => e.Contains($"'{file}' is skipped", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.File == file && p.Message.Contains(word, StringComparison.OrdinalIgnoreCase));
        }

        Assert.DoesNotContain(errors, e => e.Contains("s3cr3t", StringComparison.Ordinal));
        // level01 and the link to it inside the folder; a stored number still names its own entry.
        var name = data.levels[0].Name;
        // Skipped entries shift the positions: on Linux entries 1 to 4 are gone, so entry 5 is
        // found at position 1. LevelIndexFor does this translation.
        Assert.Equal(new[] { name, name }, new[] { data.levels[data.LevelIndexFor(0)].Name, data.levels[data.LevelIndexFor(5)].Name });
        Assert.Equal(entries.Count - expected.Count, data.levels.Count);
    }

    /// <summary>
    /// Counts each damaged file once, however many problems it has. Problems in the list itself
    /// count only when they say an entry is skipped, and then by their path, so two bad entries
    /// give two.
    /// </summary>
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

    /// <summary>
    /// Starts the game on one level and returns null when it comes up cleanly, otherwise words that
    /// complete the caller's "accepted, but ...".
    /// </summary>
    private static string? BuildAndStart(LevelFile level, HairColors color)
    {
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var headless = new HeadlessHost(new HostOptions { Seed = 3 });
        var host = headless.Host;
        var messages = new List<string>();
        // Attached before the scenes start, so errors logged while the level is created are caught
        // as well as those from its frames.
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
            // Runs on the early return too, so no scene or event handler of this mutant is left
            // for the next one.
            host.Scenes.LoadEmpty("Done");
            EventManager.ClearAll();
        }

        if (messages.Count > 0) return "starting it logged " + messages[0];
        // The flag can still be read here because the statics are reset at the start of a call and
        // not in the finally block.
        return LevelManager.IsLevelInitialized ? null : "the level did not start";
    }
}
