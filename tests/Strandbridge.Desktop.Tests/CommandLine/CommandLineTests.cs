/*
 * Starts the program with real argument lists and checks its exit codes and what it prints. Bad
 * options and refused screenshots must exit with 2 and a single error line, a run without a
 * playable level with 4, and a failed level check with 1. Each test works in its own temp folder,
 * which Dispose deletes. Tests that need /proc, pipes or device links are marked for Linux.
 */
namespace Strandbridge.Desktop.Tests.CommandLine;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, since xUnit builds an instance per case.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("strandbridge-cli-").FullName;

    /// <summary>
    /// The second value is only a fragment of the message, so some rows stop before the allowed
    /// range or the value found. The row with a bare --frames covers a missing value.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number")]
    [InlineData("--frames 99999999999", "--frames expects a whole number")]
    [InlineData("--frames -3", "--frames expects a whole number from 0")]
    [InlineData("--frames", "--frames expects a whole number")]
    [InlineData("--seed -1", "--seed expects a whole number from 0 to 18446744073709551615, found '-1'")]
    [InlineData("--seed 99999999999999999999999", "--seed expects a whole number from 0")]
    [InlineData("--seconds Infinity", "--seconds expects a number from 0 to 86400, found 'Infinity'")]
    [InlineData("--seconds NaN", "--seconds expects a number from 0 to 86400, found 'NaN'")]
    [InlineData("--seconds -1", "--seconds expects a number from 0")]
    [InlineData("--width 2147483647", "--width expects a whole number from 64 to 8192")]
    [InlineData("--height 100000", "--height expects a whole number from 64 to 8192")]
    [InlineData("--width 10", "--width expects a whole number from 64")]
    [InlineData("--runs 0", "--runs expects a whole number from 1")]
    [InlineData("--bot foo", "--bot expects one of 'idle', 'novice', 'expert', found 'foo'")]
    [InlineData("--bogus", "unknown option or argument '--bogus'")]
    [InlineData("levels --bogus", "unknown option or argument '--bogus'")]
    public void A_command_line_that_does_not_parse_exits_2_with_one_short_line_naming_the_option(string args, string expected)
    {
        // Splitting at spaces means that a row cannot hold an argument that itself contains a
        // space.
        var run = ProgramRun.Start(args.Split(' '));

        Assert.Equal(2, run.ExitCode);
        // Single fails on no line as well as on several, so usage text or a stack trace after the
        // error would break the test.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // A .NET type name in the message would show as "System." or, for a generic type, as a
        // backtick before its number of parameters.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.DoesNotContain("`", line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData("empty", "expected a file name")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("a folder", "is a folder")]
    [InlineData("with --headless", "cannot be taken with --headless")]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run(string where, string expected)
    {
        var blocker = Path.Combine(_folder, "plain.txt");
        File.WriteAllText(blocker, "x");
        // The labels choose a path. The last arm serves the --headless row: its folder exists and
        // its file name is usable, so only the flag can cause the refusal.
        var path = where switch
        {
            "empty" => string.Empty,
            "under a file" => Path.Combine(blocker, "shot.png"),
            "a folder" => _folder,
            _ => Path.Combine(_folder, "shot.png"),
        };

        AssertScreenshotRefused(path, expected, headless: where == "with --headless");
    }

    [LinuxTheory]
    [InlineData("under /proc", "no new file can be made in '/proc/self'")]
    [InlineData("a pipe", "is a pipe")]
    public void A_screenshot_into_proc_or_a_pipe_is_refused_before_the_run(string where, string expected)
    {
        var path = where == "a pipe" ? Path.Combine(_folder, "shot.png") : "/proc/self/shot.png";
        // The pipe has to exist before the program starts, because the path is an ordinary free
        // file name until then.
        if (where == "a pipe") Fifo.Make(path);

        AssertScreenshotRefused(path, expected, headless: false);
    }

    [Theory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--headless", "--autoplay", "--seconds", "1")]
    [InlineData("--headless", "--monkey", "--runs", "1")]
    public void A_run_with_no_level_to_play_exits_4(params string[] args)
    {
        // The list itself is valid, but its only entry names a file that is never written, so no
        // level is left to play.
        var levels = Directory.CreateDirectory(Path.Combine(_folder, "content", "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "index.json"), "{\"levels\": [{\"file\": \"missing.json\", \"playerHairColor\": \"Blue\"}]}");
        // Settings go to the temp folder, so the run neither reads nor changes those of the person
        // running the tests.
        var all = new List<string>(args) { "--content", Path.Combine(_folder, "content"), "--settings", Path.Combine(_folder, "settings.json"), "--no-analytics" };

        var run = ProgramRun.Start(all.ToArray());

        Assert.Equal(4, run.ExitCode);
        Assert.Contains("missing.json", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Levels_check_reports_an_unreadable_list_and_entries_naming_missing_files_without_crashing()
    {
        var unreadable = Directory.CreateDirectory(Path.Combine(_folder, "unreadable")).FullName;
        // Make returns the way it made the file unreadable, and the expected message depends on
        // it: "denied" after chmod, "folder" otherwise.
        var how = UnreadableFile.Make(Path.Combine(unreadable, "index.json"), "{}");
        var missing = Directory.CreateDirectory(Path.Combine(_folder, "missing")).FullName;
        File.WriteAllText(Path.Combine(missing, "index.json"), "{\"levels\": [{\"file\": \"gone.json\", \"playerHairColor\": \"Blue\"}]}");

        var first = ProgramRun.Start("levels", "check", Path.Combine(unreadable, "index.json"));
        var second = ProgramRun.Start("levels", "check", Path.Combine(missing, "index.json"));
        // Restored before the assertions, so a failing one cannot skip it.
        UnreadableFile.Restore(Path.Combine(unreadable, "index.json"));

        Assert.Equal(1, first.ExitCode);
        Assert.Contains(how == "chmod" ? "denied" : "folder", first.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("$.levels[0].file", second.Error, StringComparison.Ordinal);
        Assert.Contains("gone.json", second.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("all good", second.Output, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void Levels_check_refuses_a_pipe_or_a_link_to_an_endless_device_at_once()
    {
        var pipe = Path.Combine(_folder, "pipe.json");
        Fifo.Make(pipe);
        var endless = Path.Combine(_folder, "endless.json");
        // Reading /dev/zero never reaches an end, so a check that tried to load the whole file
        // would not finish.
        File.CreateSymbolicLink(endless, "/dev/zero");

        var run = ProgramRun.Start("levels", "check", pipe, endless);

        Assert.Equal(1, run.ExitCode);
        // Errors must begin with the name that was passed in, also for the link, where the
        // target's name would not help the user. Both files must be reported, so the first refusal
        // may not end the check.
        Assert.Contains(run.ErrorLines, l => l.StartsWith("pipe.json:", StringComparison.Ordinal) && l.Contains("pipe", StringComparison.Ordinal));
        Assert.Contains(run.ErrorLines, l => l.StartsWith("endless.json:", StringComparison.Ordinal) && l.Contains("outside", StringComparison.Ordinal));
    }

    /// <summary>
    /// For the symbolic link this removes the link itself, not the device it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Shared by both screenshot tests. It asks for one frame only, so a path accepted by mistake
    /// leads to a short run and then fails on the exit code.
    /// </summary>
    private static void AssertScreenshotRefused(string path, string expected, bool headless)
    {
        var args = new List<string> { "--frames", "1", "--screenshot", path };
        if (headless) args.Add("--headless");
        var run = ProgramRun.Start(args.ToArray());

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("error: --screenshot", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }
}
