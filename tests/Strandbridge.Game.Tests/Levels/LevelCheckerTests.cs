/*
 * Checks LevelChecker and LevelLibrary against the shipped levels and against input broken on
 * purpose. Most broken levels are a parsed copy of level07.json with a small edit, so a row shows
 * only how it differs from a valid level. Checker tests look for the JSON path and the wording of
 * a problem. Library tests build a temporary folder, load it, and then look at both the loaded
 * levels and the logged errors, because a bad entry must be skipped without stopping the rest.
 */
using System.Text.Json.Nodes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Levels;

namespace Strandbridge.Game.Tests.Levels;

public class LevelCheckerTests
{
    /// <summary>
    /// This is the content folder beside the test assembly, so a changed level is seen only after
    /// the build has copied it there.
    /// </summary>
    private static readonly string LevelsFolder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Each call parses a new tree, so one test's edits cannot reach another. The broken-level rows
    /// rely on the shape of level07.json: four stages, three rivals with three spots, and a pick-up
    /// place at [-4, 0, 4] on stage 1. Changing that file can break those rows.
    /// </summary>
    private static JsonNode BaseLevel() => JsonNode.Parse(File.ReadAllText(Path.Combine(LevelsFolder, "level07.json")))!;

    [Fact]
    public void Every_shipped_level_and_the_list_pass_the_check()
    {
        var (index, problems) = LevelChecker.CheckIndexJson("index.json", File.ReadAllText(Path.Combine(LevelsFolder, "index.json")));
        Assert.Empty(problems);
        Assert.True(index!.Levels!.Count >= 6);
        foreach (var entry in index.Levels)
        {
            var result = LevelChecker.CheckFile(Path.Combine(LevelsFolder, entry.File!));
            Assert.True(result.IsValid, string.Join("\n", result.Problems));
        }
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(5, false)]
    public void An_older_file_with_a_time_limit_still_loads_and_the_limit_is_only_range_checked(float limit, bool valid)
    {
        var level = BaseLevel();
        // The indexer adds the field when the level lacks it and replaces it otherwise, so the
        // test does not depend on whether level07.json has a time limit.
        level["timeLimitSeconds"] = limit;

        var result = LevelChecker.CheckJson("older.json", level.ToJsonString());

        Assert.Equal(valid, result.IsValid);
        if (!valid) Assert.Contains(result.Problems, p => p.ToString().Contains("$.timeLimitSeconds", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text of a row must match a case in Break. Stages count from 0, so in this level of
    /// four stages a bridge on stages[3] would lead to stage 4, as the expected message says.
    /// </summary>
    [Theory]
    [InlineData("stage index missing", "$.stages[1].index", "missing stage index")]
    [InlineData("stage index out of order", "$.stages[1].index", "expected 1")]
    [InlineData("bridge on the last stage", "$.stages[3].bridges[0]", "stage 4, which does not exist")]
    [InlineData("negative hair requirement", "$.stages[0].bridges[0].hairRequired", "negative")]
    [InlineData("negative start length", "$.hair.startLength", "negative")]
    [InlineData("four rivals", "$.rivals.count", "0 to 3 rivals")]
    [InlineData("rivals without a pace", "$.rivals.moveSpeed", "the rivals' pace")]
    [InlineData("fewer spots than rivals", "$.rivals.spots", "3 rivals but 2 spots")]
    [InlineData("too few score tables", "$.finish.tables", "at least 38 score tables")]
    [InlineData("no player", "$.player", "expected the player's start")]
    [InlineData("number given as text", "$.hair.ropeCount", "expected a whole number")]
    [InlineData("unknown field", "$.stages[0]", "unknown field")]
    [InlineData("missing bridge length", "$.stages[0].bridgeLength", "expected the length of the bridges")]
    [InlineData("no bridge on a middle stage", "$.stages[1].bridges", "at least one bridge to stage 2")]
    [InlineData("position with two numbers", "$.player.start", "expected 3 numbers")]
    [InlineData("scissor spot on a pick-up", "$.stages[1].scissorSpots[0]", "next to the pick-up at [-4, 0, 4]")]
    [InlineData("scissor spot beside a pick-up", "$.stages[0].scissorSpots[1]", "from every pick-up place")]
    [InlineData("scissor spot in the wall", "$.stages[2].scissorSpots[2]", "lies in the wall")]
    public void A_broken_level_is_refused_with_the_field_and_what_was_expected(string breakage, string path, string expected)
    {
        var level = BaseLevel();
        Break(level, breakage);

        var result = LevelChecker.CheckJson("broken.json", level.ToJsonString());

        Assert.False(result.IsValid);
        // A refused file hands back no level at all, so a caller cannot go on with data that
        // failed the check.
        Assert.Null(result.Level);
        // One breakage may cause several problems, so it is enough that one of them fits. The path
        // is compared by its beginning, which also accepts a report on a field further down.
        Assert.Contains(result.Problems, p => p.File == "broken.json" && p.Path.StartsWith(path, StringComparison.Ordinal) && p.Message.Contains(expected, StringComparison.Ordinal));
    }

    // A scissor spot is tested against every place of its stage's grid: grid values far out of range, which
    // once overflowed that walk into a loop without end, are refused at once and the walk is not tried.
    [Theory]
    [InlineData(2147483647, 1)]
    [InlineData(2147483647, 2147483647)]
    [InlineData(1073741824, 3)]
    [InlineData(25000, 1)]
    [InlineData(-2147483648, 1)]
    public void Grid_values_out_of_range_are_refused_without_walking_the_grid(int boundary, int spacing)
    {
        // The rows include values whose arithmetic leaves the int range: 2 x 1073741824 is one
        // more than int.MaxValue, and -2147483648 has no positive counterpart. The range check
        // therefore has to come before any calculation with the grid.
        var level = BaseLevel();
        foreach (var stage in level["stages"]!.AsArray())
        {
            stage!["collectables"]!["boundary"] = boundary;
            stage["collectables"]!["spacing"] = spacing;
            // Each stage gets a spot in the midst of its grid, so that a walk would have something
            // to test and a scissorSpots problem could appear. The array is built anew for each
            // stage because a JsonNode can have only one parent.
            stage["scissorSpots"] = new JsonArray(new JsonArray(0.5f, 0f, 0.5f));
        }

        // If the grid were walked without a limit, this call would not return, so the failure
        // would show as a hanging test and not as a failed assertion.
        var result = LevelChecker.CheckJson("huge.json", level.ToJsonString());

        Assert.False(result.IsValid);
        Assert.Contains(result.Problems, p => p.Path == "$.stages[0].collectables.boundary");
        Assert.DoesNotContain(result.Problems, p => p.Path.Contains("scissorSpots", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"name\": \"x\", ", "malformed level")]
    [InlineData("[]", "malformed level")]
    [InlineData("null", "expected a JSON object")]
    public void Malformed_json_is_refused_with_a_message(string json, string expected)
    {
        // The three texts fail in different ways: the first breaks off in the middle, the second
        // is valid JSON but an array, and the third is valid JSON that yields no object, which is
        // why its message differs.
        var result = LevelChecker.CheckJson("bad.json", json);
        Assert.Contains(result.Problems, p => p.Message.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"levels\": [{\"file\": \"../secret.json\", \"playerHairColor\": \"Blue\"}]}", "$.levels[0].file")]
    [InlineData("{\"levels\": [{\"file\": \"/etc/passwd.json\", \"playerHairColor\": \"Blue\"}]}", "$.levels[0].file")]
    [InlineData("{\"levels\": [{\"file\": \"level01.json\", \"playerHairColor\": \"Purple\"}]}", "$.levels[0].playerHairColor")]
    [InlineData("{\"levels\": []}", "$.levels")]
    public void The_level_list_names_only_files_of_its_folder_and_known_colours(string json, string path)
    {
        // Refusal takes two forms. With a bad file name or colour, the list may come back holding
        // an entry that IsUsable rejects; with no entries, there is no list at all. Both have to
        // report the problem at the given path.
        var (index, problems) = LevelChecker.CheckIndexJson("index.json", json);
        Assert.Contains(problems, p => p.Path == path);
        // The list itself may stand; the bad entry is the one that is skipped.
        if (index?.Levels is { Count: > 0 } entries) Assert.False(LevelChecker.IsUsable(entries[0]));
        else Assert.Null(index);
    }

    [Fact]
    public void A_broken_level_in_the_list_is_skipped_with_a_message_and_the_others_load()
    {
        // The system adds a unique ending to the prefix, so tests running at the same time do not
        // share a folder.
        var folder = Directory.CreateTempSubdirectory("strandbridge-levels-").FullName;
        try
        {
            File.Copy(Path.Combine(LevelsFolder, "level01.json"), Path.Combine(folder, "good.json"));
            File.WriteAllText(Path.Combine(folder, "bad.json"), "{ \"name\": 3 }");
            File.WriteAllText(Path.Combine(folder, "index.json"),
                "{\"levels\": [{\"file\": \"bad.json\", \"playerHairColor\": \"Blue\"}, {\"file\": \"good.json\", \"playerHairColor\": \"Pink\"}]}");
            var log = new GameLog();
            var errors = new List<string>();
            log.MessageLogged += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };

            var (data, problems) = LevelLibrary.Load(folder, HairPalette.Create(), log);

            Assert.Single(data.levels);
            // Only the entry for good.json asks for Pink, so the colour shows which of the two
            // entries was kept.
            Assert.Equal(Core.HairColors.Pink, data.levels[0].playerHairColor);
            Assert.NotEmpty(problems);
            Assert.Contains(errors, e => e.Contains("bad.json", StringComparison.Ordinal) && e.Contains("skipped", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A stored number refers to the list as written, before bad entries are dropped. Entry 1 is
    /// broken here, so stored 1 moves on to entry 2, level03.json, and stored 2 plays that level as
    /// well, although it is now second among the loaded ones. Negative numbers count back from the
    /// end, and a number past the end starts again at the first entry.
    /// </summary>
    [Theory]
    [InlineData(0, "level01.json")]
    [InlineData(1, "level03.json")]
    [InlineData(2, "level03.json")]
    [InlineData(3, "level04.json")]
    [InlineData(5, "level06.json")]
    [InlineData(-1, "the last entry")]
    [InlineData(-2, "the entry before it")]
    [InlineData(1000, "the first entry, round the list again")]
    public void A_bad_list_entry_is_skipped_with_a_message_and_every_stored_number_keeps_its_entry(int stored, string plays)
    {
        var folder = Directory.CreateTempSubdirectory("strandbridge-entries-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(LevelsFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var index = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "index.json")))!;
            // Only the colour in the list is spoilt; the level file it names stays valid, so the
            // skip must come from the entry itself.
            index["levels"]![1]!["playerHairColor"] = "Pinkk";
            File.WriteAllText(Path.Combine(folder, "index.json"), index.ToJsonString());
            var log = new GameLog();
            var errors = new List<string>();
            log.MessageLogged += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };

            var (data, _) = LevelLibrary.Load(folder, HairPalette.Create(), log);

            var entries = index["levels"]!.AsArray();
            Assert.Equal(entries.Count - 1, data.levels.Count);
            Assert.Contains(errors, e => e.Contains("$.levels[1]", StringComparison.Ordinal) && e.Contains("skipped", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("Pinkk", StringComparison.Ordinal));
            // The 1000 in the row is a marker, because an attribute cannot hold the length of the
            // shipped list. It is replaced by the entry count, the first number past the end,
            // which has to wrap round to entry 0.
            if (stored == 1000) stored = entries.Count;
            var playedFile = plays switch
            {
                "the last entry" => (string)entries[^1]!["file"]!,
                "the entry before it" => (string)entries[^2]!["file"]!,
                "the first entry, round the list again" => (string)entries[0]!["file"]!,
                _ => plays,
            };
            // Loaded levels are told apart by name, so this check is only meaningful while the
            // shipped levels have different names.
            Assert.Equal(LevelChecker.CheckFile(Path.Combine(folder, playedFile)).Level!.Name, data.levels[data.LevelIndexFor(stored)].Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Edits the tree in place, with one small change per case so that the expected problem can be
    /// traced to it. An unknown text throws, so a mistyped row fails at once and does not test an
    /// unbroken level.
    /// </summary>
    private static void Break(JsonNode level, string breakage)
    {
        var stages = level["stages"]!.AsArray();
        switch (breakage)
        {
            case "stage index missing": stages[1]!.AsObject().Remove("index"); break;
            case "stage index out of order": stages[1]!["index"] = 5; break;
            // The bridge is well formed in itself, so only its place on the last stage can be the
            // reason for a refusal.
            case "bridge on the last stage": stages[^1]!["bridges"] = new JsonArray(new JsonObject { ["x"] = 0, ["hairRequired"] = 3 }); break;
            case "negative hair requirement": stages[0]!["bridges"]![0]!["hairRequired"] = -2; break;
            case "negative start length": level["hair"]!["startLength"] = -1; break;
            case "four rivals": level["rivals"]!["count"] = 4; break;
            case "rivals without a pace": level["rivals"]!.AsObject().Remove("moveSpeed"); break;
            case "fewer spots than rivals": level["rivals"]!["spots"]!.AsArray().RemoveAt(2); break;
            case "too few score tables": level["finish"]!["tables"] = 20; break;
            case "no player": level.AsObject().Remove("player"); break;
            case "number given as text": level["hair"]!["ropeCount"] = "five"; break;
            case "unknown field": stages[0]!["colour"] = "red"; break;
            case "missing bridge length": stages[0]!.AsObject().Remove("bridgeLength"); break;
            case "no bridge on a middle stage": stages[1]!["bridges"] = new JsonArray(); break;
            case "position with two numbers": level["player"]!["start"] = new JsonArray(1, 2); break;
            case "scissor spot on a pick-up": stages[1]!["scissorSpots"]![0] = new JsonArray(-4, 0, 4); break;
            // The case above puts the spot exactly on a pick-up place; this one puts it a short
            // way off, so the minimum distance is tested and not just equality.
            case "scissor spot beside a pick-up": stages[0]!["scissorSpots"]![1] = new JsonArray(4.7, 0, 4.5); break;
            // Half the stage's length is its edge along Z, so the spot lies 0.2 inside it: at z =
            // 11.8 on a stage 24 long. The size is read from the level, so the case still holds if
            // the stage is resized.
            case "scissor spot in the wall": stages[2]!["scissorSpots"]![2] = new JsonArray(0, 0, stages[2]!["size"]![1]!.GetValue<double>() * 0.5 - 0.2); break;
            default: throw new ArgumentException(breakage);
        }
    }
}
