/*
 * Exercises JsonFilePreferences on settings files that are damaged, unreadable or impossible to
 * write. Loading must fall back to defaults with one warning that names the culprit, and a failed
 * save must leave the stored file whole while the new value lives on in memory. Each test works in
 * its own temporary folder and gathers warnings through the log, which the constructor hooks up
 * before any store exists. Results on disk are read directly rather than through the class under
 * test.
 */
using System.Text.Json;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Robustness;

public sealed class DamagedSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so no two cases share this folder or the
    /// warnings.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-damaged-").FullName;
    private readonly GameLog _log = new();
    private readonly List<string> _warnings = new();

    public DamagedSettingsTests() => _log.MessageLogged += (m, _, t) => { if (t == LogType.Warning) _warnings.Add(m); };

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    [Theory]
    [InlineData("truncated mid-number", "{\"PlayerLevel\": 1")]
    [InlineData("truncated after a comma", "{\"PlayerLevel\": 12,")]
    [InlineData("a bare number", "12")]
    [InlineData("text in quotes", "\"PlayerLevel\"")]
    [InlineData("null", "null")]
    [InlineData("nested too deep", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    [InlineData("zero bytes", "\0\0\0\0")]
    [InlineData("two objects", "{\"PlayerLevel\": 1}{\"PlayerLevel\": 2}")]
    public void A_damaged_settings_file_is_named_in_one_warning_and_read_as_empty(string damage, string content)
    {
        File.WriteAllText(SettingsPath, content);

        var prefs = new JsonFilePreferences(SettingsPath, _log);

        // GetInt gives 0 for a missing key, so HasKey is needed to tell an absent level from a
        // stored 0.
        Assert.False(prefs.HasKey("PlayerLevel"), damage);
        Assert.Equal(0, prefs.GetInt("PlayerLevel"));
        var warning = Assert.Single(_warnings);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains("default settings", warning);
    }

    [Theory]
    [InlineData("{\"PlayerLevel\": 3.5, \"Other\": 2}")]
    [InlineData("{\"PlayerLevel\": 1e10, \"Other\": 2}")]
    [InlineData("{\"PlayerLevel\": -99999999999, \"Other\": 2}")]
    [InlineData("{\"PlayerLevel\": true, \"Other\": 2}")]
    [InlineData("{\"PlayerLevel\": [4], \"Other\": 2}")]
    [InlineData("{\"PlayerLevel\": {\"value\": 4}, \"Other\": 2}")]
    public void A_setting_that_is_not_a_whole_number_in_range_is_dropped_and_named(string content)
    {
        // The cases are a fraction, numbers beyond either end of int (1e10 is above 2147483647),
        // and values of another JSON type.
        File.WriteAllText(SettingsPath, content);

        var prefs = new JsonFilePreferences(SettingsPath, _log);

        Assert.False(prefs.HasKey("PlayerLevel"));
        // One bad entry must not cost the good ones beside it.
        Assert.Equal(2, prefs.GetInt("Other"));
        Assert.Contains("PlayerLevel", Assert.Single(_warnings));
    }

    [Fact]
    public void An_unreadable_settings_file_is_named_in_one_warning_read_as_empty_and_not_replaced_until_a_change()
    {
        // Make returns how it blocked reading, since the method differs between systems; the last
        // assertion depends on it.
        var how = UnreadableFile.Make(SettingsPath, "{\"PlayerLevel\": 5}");
        try
        {
            var prefs = new JsonFilePreferences(SettingsPath, _log);
            // Nothing was set, so this save must not write. Otherwise an empty store would replace
            // a file that merely could not be read.
            prefs.Save();

            Assert.Equal(0, prefs.GetInt("PlayerLevel"));
            var warning = Assert.Single(_warnings);
            Assert.Contains(SettingsPath, warning);
            // After "chmod" the path is still a file; otherwise a directory stands in its place.
            // Either one must still be there after the save.
            Assert.True(how == "chmod" ? File.Exists(SettingsPath) : Directory.Exists(SettingsPath), how);
        }
        finally
        {
            // Runs even when an assertion fails, so that the folder can be deleted afterwards.
            UnreadableFile.Restore(SettingsPath);
        }
    }

    [Fact]
    public void A_half_written_temporary_file_left_by_a_crash_never_replaces_the_stored_level()
    {
        File.WriteAllText(SettingsPath, "{\"PlayerLevel\": 9}");
        // What a crash in the middle of a save leaves behind: the old file and a cut-off temporary one.
        File.WriteAllText(SettingsPath + ".tmp", "{\"PlayerLev");

        var prefs = new JsonFilePreferences(SettingsPath, _log);
        Assert.Equal(9, prefs.GetInt("PlayerLevel"));

        // The change makes the save real, with the leftover still lying at the .tmp path.
        prefs.SetInt("PlayerLevel", 10);
        prefs.Save();

        Assert.Empty(_warnings);
        // The leftover is not ours to trust or follow: it stays as it was and the save goes by it.
        Assert.Equal("{\"PlayerLev", File.ReadAllText(SettingsPath + ".tmp"));
        Assert.Equal(10, ReadStored());
    }

    [Theory]
    [InlineData("folder taken away mid-run")]
    [InlineData("settings folder is a file")]
    public void A_save_that_cannot_finish_keeps_the_stored_level_whole(string failure)
    {
        // Stores level 4 while all is well; both failures below must leave that value on disk.
        var prefs = new JsonFilePreferences(SettingsPath, _log);
        prefs.SetInt("PlayerLevel", 4);
        prefs.Save();

        var path = SettingsPath;
        if (failure == "folder taken away mid-run")
        {
            // The block is lifted at the end of the using, before the stored file is read again.
            using (new BlockedFolder(_folder))
            {
                prefs.SetInt("PlayerLevel", 5);
                prefs.Save();
            }
        }
        else
        {
            // A store whose folder cannot be made: nothing may be written at all, and nothing thrown.
            var blocker = Path.Combine(_folder, "blocker");
            File.WriteAllText(blocker, "x");
            // The path runs through an ordinary file, so no folder can be created there.
            path = Path.Combine(blocker, "settings.json");
            prefs = new JsonFilePreferences(path, _log);
            prefs.SetInt("PlayerLevel", 5);
            prefs.Save();
        }

        Assert.Contains(path, Assert.Single(_warnings));
        // The running game keeps the new level although it could not be stored.
        Assert.Equal(5, prefs.GetInt("PlayerLevel"));
        // Reads the first store's file in both cases, even when the failing store used another
        // path.
        Assert.Equal(4, ReadStored());
    }

    [Fact]
    public void A_save_that_keeps_failing_warns_once_and_is_tried_again_until_it_succeeds()
    {
        var prefs = new JsonFilePreferences(SettingsPath, _log);
        using (new BlockedFolder(_folder))
        {
            // Three failed saves with a new value each time, yet only one warning may result.
            for (var win = 1; win <= 3; win++)
            {
                prefs.SetInt("PlayerLevel", win);
                prefs.Save();
            }
        }

        Assert.Single(_warnings);
        // No value is set before this save, so it writes only if the failed saves left the change
        // marked as pending.
        prefs.Save();

        Assert.Equal(3, ReadStored());
    }

    public void Dispose()
    {
        // Undoes any block left on the file first, because it could stop the recursive delete.
        UnreadableFile.Restore(SettingsPath);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Parses the file itself, so a value held only in the store's memory cannot pass for a saved
    /// one.
    /// </summary>
    private int ReadStored()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        return doc.RootElement.GetProperty("PlayerLevel").GetInt32();
    }
}
