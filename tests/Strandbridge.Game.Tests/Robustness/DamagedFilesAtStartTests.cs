/*
 * Starts the whole game through GameRun with its settings, analytics folder or level content
 * damaged on disk, then checks which level plays and what the log reports. A test puts its damage
 * below one temporary folder before it constructs GameRun, because that constructor builds the
 * preferences and loads the content. After that it drives frames and reads
 * LevelManager.currentLevel and the warnings, errors and exceptions the run has collected. The
 * theory about null sections starts no game and asks LevelChecker directly. Dispose lifts the
 * access blocks again before it deletes the folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.Robustness;

public sealed class DamagedFilesAtStartTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-start-").FullName;

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    [Theory]
    [InlineData("truncated", "{\"PlayerLevel\": 3")]
    [InlineData("wrong type", "[\"PlayerLevel\", 3]")]
    [InlineData("unreadable", "{\"PlayerLevel\": 3}")]
    public void A_damaged_settings_file_starts_the_first_level_with_one_warning_and_is_left_as_it_was(string damage, string content)
    {
        // This case has valid JSON on purpose: the blocked access is then the only thing wrong
        // with the file.
        if (damage == "unreadable") UnreadableFile.Make(SettingsPath, content);
        else File.WriteAllText(SettingsPath, content);

        using var run = new GameRun(log => new JsonFilePreferences(SettingsPath, log));
        Assert.True(run.StartLevel());
        run.Headless.RunSeconds(2f);

        // No number could be read, so play falls back to entry 0.
        Assert.Same(run.Setup.GameData.levels[0], LevelManager.currentLevel);
        Assert.Contains(SettingsPath, Assert.Single(run.Warnings));
        Assert.Empty(run.Exceptions);
        Assert.Empty(run.Errors);
        // The unreadable file stays blocked until Dispose, so its text cannot be compared here.
        if (damage != "unreadable") Assert.Equal(content, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void The_stored_level_survives_a_save_that_fails_at_the_next_level_button_and_the_game_goes_on()
    {
        // The stored number is a zero-based index: 2 starts levels[2], the third level.
        File.WriteAllText(SettingsPath, "{\"PlayerLevel\": 2}");
        using var run = new GameRun(log => new JsonFilePreferences(SettingsPath, log));
        Assert.True(run.StartLevel());
        Assert.Same(run.Setup.GameData.levels[2], LevelManager.currentLevel);

        // The block covers just this win, so the save fails here and can succeed at the next one.
        using (new BlockedFolder(_folder)) WinAndPressNext(run);

        Assert.Contains(SettingsPath, Assert.Single(run.Warnings));
        // File and game now disagree: the file still holds 2 while level 3 is in play.
        Assert.Equal(2, StoredLevel());
        Assert.Same(run.Setup.GameData.levels[3], LevelManager.currentLevel);

        // Once the file can be written again, the next win stores the level reached.
        WinAndPressNext(run);
        // The second win counts on from the level in play, 3 to 4, and not from the 2 that was
        // left in the file.
        Assert.Equal(4, StoredLevel());
        Assert.Same(run.Setup.GameData.levels[4], LevelManager.currentLevel);
        Assert.Empty(run.Exceptions);
    }

    [Fact]
    public void An_analytics_folder_that_cannot_be_written_turns_analytics_off_once_and_the_level_plays()
    {
        var folder = Path.Combine(_folder, "analytics");
        UnreadableFile.MakeFolderUnwritable(folder);
        // The factory passed to GameRun assigns this, which gives the test the same instance the
        // game reports to.
        FileAnalytics? analytics = null;
        using var run = new GameRun(analytics: (log, post) => analytics = new FileAnalytics(Path.Combine(folder, "analytics.jsonl"), log, post, () => 0));

        Assert.True(run.StartLevel());
        // Losing and retrying produces three events in total, enough to show that the warning is
        // not repeated for each one.
        EventManager.LoseGame.Raise();
        run.Headless.RunSeconds(2f);
        run.Canvas.retryButton!.Click();
        run.Headless.RunSeconds(2f);

        Assert.True(analytics!.IsDisabled);
        Assert.Contains("analytics are off", Assert.Single(run.Warnings));
        // Events are still collected in memory after the file output is off, so their order can be
        // checked here.
        Assert.Equal(new[] { "level_started", "level_failed", "level_started" }, analytics.Events.ConvertAll(e => e.Kind));
        Assert.True(run.Canvas.losePanel!.ActiveSelf == false, "the retried level must be in play");
        Assert.Empty(run.Exceptions);
        UnreadableFile.Restore(folder);
    }

    [Fact]
    public void Level_files_that_fail_the_check_are_skipped_with_their_problems_in_words_and_the_rest_play()
    {
        var content = CopyShippedContent();
        var levels = Path.Combine(content, "levels");
        var broken = JsonNode.Parse(File.ReadAllText(Path.Combine(levels, "level02.json")))!;
        // The file stays well-formed JSON, so it is the value check that must refuse it. Cutting
        // level04.json to 200 characters below makes the parser fail instead.
        broken["stages"]![0]!["bridges"]![0]!["hairRequired"] = -4;
        File.WriteAllText(Path.Combine(levels, "level02.json"), broken.ToJsonString());
        File.WriteAllText(Path.Combine(levels, "level04.json"), File.ReadAllText(Path.Combine(levels, "level04.json"))[..200]);
        var prefs = new MemoryPreferences();
        // Number 1 points at the entry that is about to be skipped, so the run also shows what
        // plays in its place.
        prefs.SetInt(LevelManager.PlayerLevelKey, 1);

        using var run = new GameRun(_ => prefs, content: content);
        Assert.True(run.StartLevel());
        run.Headless.RunSeconds(1f);

        // The two broken files are skipped; every other shipped level plays.
        Assert.Equal(Autopilot.ShippedContent.Files.Count - 2, run.Setup.GameData.levels.Count);
        Assert.Contains(run.Errors, e => e.Contains("'level02.json' is skipped", StringComparison.Ordinal));
        Assert.Contains(run.Errors, e => e.Contains("level02.json: $.stages[0].bridges[0].hairRequired", StringComparison.Ordinal) && e.Contains("negative", StringComparison.Ordinal));
        Assert.Contains(run.Errors, e => e.Contains("'level04.json' is skipped", StringComparison.Ordinal));
        Assert.Contains(run.Errors, e => e.StartsWith("level04.json:", StringComparison.Ordinal) && e.Contains("malformed level", StringComparison.Ordinal));
        // The second playable level is the shipped third one.
        Assert.Equal(LevelChecker.CheckFile(Path.Combine(levels, "level03.json")).Level!.Name, LevelManager.currentLevel!.Name);
        Assert.Empty(run.Exceptions);
    }

    [Fact]
    public void A_bad_entry_in_the_level_list_is_skipped_and_the_stored_level_still_plays_its_own_entry()
    {
        var content = CopyShippedContent();
        var indexPath = Path.Combine(content, "levels", LevelLibrary.IndexFileName);
        var index = JsonNode.Parse(File.ReadAllText(indexPath))!;
        // An unknown colour name spoils only entry 1; the level file it names stays intact.
        index["levels"]![1]!["playerHairColor"] = "Pnik";
        File.WriteAllText(indexPath, index.ToJsonString());
        var prefs = new MemoryPreferences();
        prefs.SetInt(LevelManager.PlayerLevelKey, 3);

        using var run = new GameRun(_ => prefs, content: content);
        Assert.True(run.StartLevel());

        Assert.Equal(index["levels"]!.AsArray().Count - 1, run.Setup.GameData.levels.Count);
        Assert.Contains(run.Errors, e => e.Contains("$.levels[1]", StringComparison.Ordinal) && e.Contains("skipped", StringComparison.Ordinal));
        // With entry 1 gone, entry 3 sits at position 2 of the loaded levels. Using the stored 3
        // directly as a position would play the level after the right one.
        Assert.Equal(LevelChecker.CheckFile(Path.Combine(content, "levels", "level04.json")).Level!.Name, LevelManager.currentLevel!.Name);
        Assert.Empty(run.Exceptions);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("not a list", "{\"levels\": 3}")]
    [InlineData("every level broken", "{\"levels\": [{\"file\": \"nothing-here.json\", \"playerHairColor\": \"Blue\"}]}")]
    public void With_no_level_to_play_the_game_says_so_and_keeps_running(string damage, string? index)
    {
        var content = CopyShippedContent();
        var indexPath = Path.Combine(content, "levels", LevelLibrary.IndexFileName);
        // The null case stands for a list file that does not exist, which no content string could
        // express.
        if (index == null) File.Delete(indexPath);
        else File.WriteAllText(indexPath, index);

        using var run = new GameRun(content: content);
        run.Headless.RunSeconds(3f);

        // The game scene must still be reached, even though there is no level to create in it.
        Assert.Equal(Content.GameScenes.GameScene, run.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.Null(LevelManager.currentLevel);
        // The first two cases are reported against the list itself, the third against the level
        // file that its only entry names.
        Assert.Contains(run.Errors, e => e.Contains(LevelLibrary.IndexFileName, StringComparison.Ordinal) || e.Contains("nothing-here.json", StringComparison.Ordinal));
        Assert.Contains(run.Errors, e => e.Contains("no levels to play", StringComparison.Ordinal));
        Assert.True(run.Exceptions.Count == 0, damage + ": " + string.Join("; ", run.Exceptions));
    }

    [Theory]
    [InlineData("scissors", "$.scissors")]
    [InlineData("cameras", "$.cameras")]
    [InlineData("rivals.spots", "$.rivals.spots")]
    public void A_null_in_place_of_a_section_is_refused_instead_of_crashing_the_builder(string field, string path)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(GameRun.ShippedContent, "levels", "level01.json")))!.AsObject();
        // Assigning null keeps the property in the JSON with a null value, which is a different
        // input from a missing property. The nested section needs its own branch because the
        // indexer takes one property name, not a path.
        if (field == "rivals.spots") level["rivals"]!["spots"] = null;
        else level[field] = null;

        var result = LevelChecker.CheckJson("nulls.json", level.ToJsonString());

        Assert.False(result.IsValid);
        Assert.Contains(result.Problems, p => p.Path == path && p.Message.StartsWith("expected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs after each test, also a failed one. Access has to be restored first, or the recursive
    /// delete could fail on a blocked path.
    /// </summary>
    public void Dispose()
    {
        UnreadableFile.Restore(SettingsPath);
        UnreadableFile.Restore(Path.Combine(_folder, "analytics"));
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Wins the level in play and goes on to the next through the button, as a player would. The
    /// frames after the win let the game react before the click, and those at the end let the new
    /// level run a little.
    /// </summary>
    private static void WinAndPressNext(GameRun run)
    {
        EventManager.WinGame.Raise(5);
        run.Headless.Frames(2);
        run.Canvas.nextLevelButton!.Click();
        Assert.True(run.StartLevel());
        run.Headless.Frames(30);
    }

    /// <summary>
    /// Parses the file itself instead of asking the preferences, so it shows what reached the disk
    /// and not a value held in memory.
    /// </summary>
    private int StoredLevel()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        return doc.RootElement.GetProperty(LevelManager.PlayerLevelKey).GetInt32();
    }

    /// <summary>
    /// Gives the test its own copy of the level files to damage, so the shipped ones stay intact
    /// for the other tests. Returns the content root, the folder above "levels", which is what
    /// GameRun expects.
    /// </summary>
    private string CopyShippedContent()
    {
        var target = Path.Combine(_folder, "content");
        var levels = Path.Combine(target, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(Path.Combine(GameRun.ShippedContent, "levels"))) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        return target;
    }
}
