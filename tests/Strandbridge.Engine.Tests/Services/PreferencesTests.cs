/*
 * Checks preferences kept in a JSON file: saving and loading, damaged content, values of the wrong
 * type and saves that fail. Each test works in its own temporary folder, and the constructor
 * collects the log's warnings so that their number can be checked. To see what really reached the
 * disk, tests read the file or load it into a new instance.
 */
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-prefs-").FullName;
    private readonly GameLog _log = new();
    private readonly List<string> _warnings = new();

    public PreferencesTests() => _log.MessageLogged += (m, _, t) => { if (t == LogType.Warning) _warnings.Add(m); };

    /// <summary>
    /// The "sub" folder does not exist at first, so a first save has to create it. Tests that write
    /// the file themselves create the folder beforehand.
    /// </summary>
    private string SettingsPath => Path.Combine(_folder, "sub", "settings.json");

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        var prefs = new JsonFilePreferences(SettingsPath, _log);
        prefs.SetInt("PlayerLevel", 7);
        prefs.Save();

        var again = new JsonFilePreferences(SettingsPath, _log);
        Assert.Equal(7, again.GetInt("PlayerLevel"));
        Assert.Equal(0, again.GetInt("Missing"));
        // No temporary file may be left beside the settings after a successful save.
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("{\"PlayerLevel\": 3")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void A_damaged_file_gives_one_warning_reads_as_empty_and_is_left_untouched(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);

        var prefs = new JsonFilePreferences(SettingsPath, _log);
        // Saving after a failed load must not overwrite the damaged content, and must not add a
        // second warning.
        prefs.Save();

        Assert.Equal(0, prefs.GetInt("PlayerLevel"));
        Assert.Single(_warnings);
        Assert.Equal(content, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_skipped_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, "{\"PlayerLevel\": \"five\", \"Other\": 2}");

        var prefs = new JsonFilePreferences(SettingsPath, _log);

        // The text "five" is no integer, so the key counts as absent, while "Other" from the same
        // file still loads.
        Assert.False(prefs.HasKey("PlayerLevel"));
        Assert.Equal(2, prefs.GetInt("Other"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void A_failed_save_is_a_warning_and_keeps_the_old_file()
    {
        var prefs = new JsonFilePreferences(SettingsPath, _log);
        prefs.SetInt("PlayerLevel", 1);
        prefs.Save();

        // Saving into the folder fails until the end of this block, which also lets Dispose delete
        // it afterwards.
        using (new BlockedFolder(Path.GetDirectoryName(SettingsPath)!))
        {
            prefs.SetInt("PlayerLevel", 2);
            prefs.Save();
        }

        Assert.Single(_warnings);
        // A new instance shows that the file still holds 1 from the first save. Its separate log
        // keeps this load out of _warnings.
        Assert.Equal(1, new JsonFilePreferences(SettingsPath, new GameLog()).GetInt("PlayerLevel"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
