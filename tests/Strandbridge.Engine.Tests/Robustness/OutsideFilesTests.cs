/*
 * Runs the settings store, the analytics writer and SafeFile against files in awkward states, on a
 * real file system. xUnit builds a new instance for each test, so each has its own temporary
 * folder, log and list of warnings, and Dispose removes the folder afterwards. A test first puts
 * the file, link or pipe in place and then constructs the object that meets it, because the
 * settings file is examined from construction on. Most tests then check both what is left on disk
 * and how many warnings were logged.
 */
using System.Text;
using System.Text.Json;
using Strandbridge.Engine.Files;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Robustness;

/// <summary>Settings and analytics files as a hostile user leaves them: pipes, links, huge files, damage.</summary>
public sealed class OutsideFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-outside-").FullName;
    private readonly GameLog _log = new();
    private readonly List<string> _warnings = new();

    /// <summary>
    /// Subscribed before any test body runs, so warnings logged while a store is being constructed
    /// are caught too.
    /// </summary>
    public OutsideFilesTests() => _log.MessageLogged += (m, _, t) => { if (t == LogType.Warning) _warnings.Add(m); };

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// System.Text.Json does not take 4.0 or 4e0 as an Int32, and by default it rejects comments
    /// and trailing commas. The third row has both of the latter, so each row needs leniency from
    /// the store.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerLevel\": 4.0}", 4)]
    [InlineData("{\"PlayerLevel\": 4e0}", 4)]
    [InlineData("{\"PlayerLevel\": 4, /* edited by hand */ }", 4)]
    public void Whole_numbers_in_any_spelling_and_hand_edits_are_read(string content, int expected)
    {
        File.WriteAllText(SettingsPath, content);

        Assert.Equal(expected, new JsonFilePreferences(SettingsPath, _log).GetInt("PlayerLevel"));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The first three rows are valid JSON with a value that is no whole number, the fourth lacks
    /// its closing brace, the fifth is not JSON, and the last has an array where an object is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerLevel\": \"4\"}")]
    [InlineData("{\"PlayerLevel\": null}")]
    [InlineData("{\"PlayerLevel\": 4.5}")]
    [InlineData("{\"PlayerLevel\": 4")]
    [InlineData("\u0001\u0002binary\u00ff junk")]
    [InlineData("[4]")]
    public void A_damaged_file_is_said_once_and_kept_beside_the_new_one_before_the_first_save(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var prefs = new JsonFilePreferences(SettingsPath, _log);

        Assert.Equal(0, prefs.GetInt("PlayerLevel"));
        // Two saves, because the second finds a good file in place: it must not copy that over the
        // .damaged one, nor warn again.
        prefs.SetInt("PlayerLevel", 1);
        prefs.Save();
        prefs.SetInt("PlayerLevel", 2);
        prefs.Save();

        var warning = Assert.Single(_warnings);
        Assert.Contains(SettingsPath + ".damaged", warning);
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".damaged"));
        // A second store has to load from disk, so the 2 proves what was saved and not what the
        // first store remembers.
        Assert.Equal(2, new JsonFilePreferences(SettingsPath, new GameLog()).GetInt("PlayerLevel"));
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_reported_by_place_without_quoting_it()
    {
        var other = Path.Combine(_folder, "passwords");
        File.WriteAllText(other, "zebra:s3cr3t:0:0\n");
        // The settings path leads to a file that belongs to something else, so whatever the
        // warning quoted would be that file's content.
        File.CreateSymbolicLink(SettingsPath, other);

        _ = new JsonFilePreferences(SettingsPath, _log);

        var warning = Assert.Single(_warnings);
        Assert.Contains("line 1", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", warning, StringComparison.Ordinal);
        // The JSON parser's own message names the first character it could not accept, so passing
        // that message on unchanged would fail here.
        Assert.DoesNotContain("'z'", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_the_game_does_not_know_are_kept_as_they_were()
    {
        // The unknown keys cover a boolean, a fraction, a string and a nested object, so a store
        // that kept only integers would lose them on save.
        File.WriteAllText(SettingsPath, "{\"PlayerLevel\": 3, \"Tutorial\": true, \"Music\": 0.5, \"Name\": \"ada\", \"Later\": {\"a\": [1, 2]}}");
        var prefs = new JsonFilePreferences(SettingsPath, _log);

        prefs.SetInt("PlayerLevel", 4);
        prefs.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = doc.RootElement;
        Assert.Equal(4, root.GetProperty("PlayerLevel").GetInt32());
        Assert.True(root.GetProperty("Tutorial").GetBoolean());
        Assert.Equal(0.5, root.GetProperty("Music").GetDouble());
        Assert.Equal("ada", root.GetProperty("Name").GetString());
        // Spacing may change on save, so spaces are removed before comparing. Line breaks are not,
        // so the nested value has to stay on one line.
        Assert.Equal("{\"a\":[1,2]}", root.GetProperty("Later").GetRawText().Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Empty(_warnings);
        Assert.False(File.Exists(SettingsPath + ".damaged"));
    }

    [Fact]
    public void A_planted_temporary_link_is_never_written_through_and_a_users_own_link_stays_a_link()
    {
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "do not touch");
        // The link sits at the settings path plus .tmp; a save that simply opened that name for
        // writing would overwrite the victim.
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        var realFolder = Directory.CreateDirectory(Path.Combine(_folder, "dotfiles")).FullName;
        var real = Path.Combine(realFolder, "settings.json");
        File.WriteAllText(real, "{\"PlayerLevel\": 1}");
        File.CreateSymbolicLink(SettingsPath, real);

        var prefs = new JsonFilePreferences(SettingsPath, _log);
        prefs.SetInt("PlayerLevel", 6);
        prefs.Save();

        Assert.Equal("do not touch", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so this fails if the save replaced the link
        // itself instead of the file it names.
        Assert.Equal(real, new FileInfo(SettingsPath).LinkTarget);
        Assert.Contains("6", File.ReadAllText(real), StringComparison.Ordinal);
        // Only settings.json may remain in the target's folder: no temporary file and no .damaged
        // copy.
        Assert.Single(Directory.GetFiles(realFolder));
        Assert.Empty(_warnings);
    }

    [LinuxFact]
    public void Pipes_for_settings_and_analytics_are_refused_at_once_with_one_warning_each()
    {
        var analyticsPath = Path.Combine(_folder, "analytics.jsonl");
        // Opening a pipe for reading normally blocks until a writer appears, so code that opened
        // it without looking would hang here and not merely fail.
        Fifo.Make(SettingsPath);
        Fifo.Make(analyticsPath);

        var prefs = new JsonFilePreferences(SettingsPath, _log);
        // The a => a() argument runs the work it is handed at once on this thread, so the warnings
        // are in the list by the time they are counted.
        var analytics = new FileAnalytics(analyticsPath, _log, a => a(), () => 1.5);
        analytics.LevelStarted(1);
        // A second event after the refusal must stay silent: the total of two warnings is one for
        // settings and one for analytics.
        analytics.LevelCompleted(1);

        Assert.Equal(0, prefs.GetInt("PlayerLevel"));
        Assert.Equal(2, _warnings.Count);
        Assert.Contains(_warnings, w => w.Contains(SettingsPath, StringComparison.Ordinal) && w.Contains("pipe", StringComparison.Ordinal));
        Assert.Contains(_warnings, w => w.Contains(analyticsPath, StringComparison.Ordinal) && w.Contains("pipe", StringComparison.Ordinal));
        Assert.True(analytics.IsDisabled);
    }

    // Only a regular file is ever replaced: a save never moves a folder, a pipe or what a link names aside.
    [LinuxTheory]
    [InlineData("a folder")]
    [InlineData("a pipe")]
    [InlineData("a link to a pipe")]
    public void A_settings_path_that_is_not_a_regular_file_is_left_as_it_is_with_one_warning(string kind)
    {
        var pipe = Path.Combine(_folder, "elsewhere.pipe");
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(SettingsPath);
                File.WriteAllText(Path.Combine(SettingsPath, "inside.txt"), "keep");
                break;
            case "a pipe":
                Fifo.Make(SettingsPath);
                break;
            default:
                Fifo.Make(pipe);
                File.CreateSymbolicLink(SettingsPath, pipe);
                break;
        }

        var prefs = new JsonFilePreferences(SettingsPath, _log);
        prefs.SetInt("PlayerLevel", 3);
        prefs.Save();
        // The second change and save check that the refusal is not reported again and that no
        // later save replaces the path.
        prefs.SetInt("PlayerLevel", 4);
        prefs.Save();

        var warning = Assert.Single(_warnings);
        Assert.Contains("not a regular file", warning, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(SettingsPath)!, "*.damaged*"));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(SettingsPath)!, "*.tmp"));
        if (kind == "a folder") Assert.Equal("keep", File.ReadAllText(Path.Combine(SettingsPath, "inside.txt")));
        else Assert.Equal("a pipe", SafeFile.NotRegularFile(SettingsPath));
    }

    [Theory]
    [InlineData("just over the cap")]
    [InlineData("a link to an endless device")]
    [InlineData("a link leading out of the folder")]
    [InlineData("a folder")]
    [InlineData("unreadable")]
    public void Only_regular_files_up_to_the_cap_and_inside_their_folder_are_read(string kind)
    {
        // The allowed folder is a subfolder, so the secret file one level up is outside it while
        // still being removed with the test's folder.
        var inside = Directory.CreateDirectory(Path.Combine(_folder, "levels")).FullName;
        var path = Path.Combine(inside, "level.json");
        var secret = Path.Combine(_folder, "secret.json");
        File.WriteAllText(secret, "{\"s3cr3t\": 1}");
        var expected = "";
        switch (kind)
        {
            case "just over the cap":
                // Two bytes of braces plus 1,048,576 spaces make 1,048,578 bytes, the figure the
                // message must give.
                File.WriteAllText(path, "{}" + new string(' ', (int)SafeFile.MaxReadBytes));
                expected = "it is 1,048,578 bytes, and files up to 1 MiB (1,048,576 bytes) are read";
                break;
            case "a link to an endless device":
                // The refusal must come from where the link leads, before any reading, since this
                // device on Unix never reaches an end.
                File.CreateSymbolicLink(path, OperatingSystem.IsWindows() ? "NUL" : "/dev/zero");
                expected = "outside";
                break;
            case "a link leading out of the folder":
                File.CreateSymbolicLink(path, secret);
                expected = "outside";
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                expected = "folder";
                break;
            default:
                // Make reports how it made the file unreadable, and the expected wording follows:
                // "denied" after chmod, "folder" otherwise.
                expected = UnreadableFile.Make(path, "{}") == "chmod" ? "denied" : "folder";
                break;
        }

        var read = SafeFile.TryReadText(path, SafeFile.MaxReadBytes, inside, out var text, out var problem);
        // Restored before the assertions, so a failing one cannot leave behind a path that Dispose
        // is unable to delete.
        UnreadableFile.Restore(path);

        Assert.False(read);
        Assert.Equal(string.Empty, text);
        Assert.Contains(expected, problem, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("s3cr3t", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_that_stays_inside_its_folder_and_the_cap_itself_are_read()
    {
        var path = Path.Combine(_folder, "level.json");
        // 1,048,574 spaces plus two braces is exactly the cap, which must still be accepted. The
        // braces come last so that a read cut short would fail the EndsWith check.
        File.WriteAllText(path, new string(' ', (int)SafeFile.MaxReadBytes - 2) + "{}");
        File.CreateSymbolicLink(Path.Combine(_folder, "alias.json"), path);

        Assert.True(SafeFile.TryReadText(Path.Combine(_folder, "alias.json"), SafeFile.MaxReadBytes, _folder, out var text, out var problem), problem);
        Assert.EndsWith("{}", text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_analytics_line_that_fails_halfway_leaves_the_file_as_it_was()
    {
        var existing = Encoding.UTF8.GetBytes("{\"event\":\"level_started\"}\n");
        // The existing content does not use up the room, so the append stores ten bytes before the
        // disk throws. The file matches afterwards only if AppendAtEnd takes those ten out again
        // and still lets the exception through.
        using var disk = new DiskThatFills(existing, room: 10);

        Assert.Throws<IOException>(() => SafeFile.AppendAtEnd(disk, Encoding.UTF8.GetBytes("{\"event\":\"level_completed\",\"level\":1}\n")));

        Assert.Equal(existing, disk.ToArray());
    }

    [Fact]
    public void Every_analytics_event_is_one_whole_line()
    {
        var path = Path.Combine(_folder, "analytics.jsonl");
        var analytics = new FileAnalytics(path, _log, a => a(), () => 2.0);
        analytics.LevelStarted(3);
        analytics.LevelFailed(3);

        var lines = File.ReadAllText(path).Split('\n');
        // Two events that each end in a newline split into three pieces, the last one empty; a
        // missing final newline would give two.
        Assert.Equal(3, lines.Length);
        Assert.Equal(string.Empty, lines[2]);
        Assert.Equal("level_failed", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    /// <summary>
    /// A recursive delete removes links themselves and does not follow them, so their targets
    /// elsewhere are untouched.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
