/*
 * Checks how replay files are loaded and rotated on disk, how command-line options are refused,
 * and which notes a replay gives, all inside the test process. Each test case gets its own
 * temporary folder, made by the constructor and deleted by Dispose. The sequential rotation tests
 * go through Record, which rotates the slots, writes a short text as the recording and closes it,
 * so the file contents show which run ended up in which slot. The test with several threads calls
 * the rotation directly, because it has to hold the streams open while other rotations move the
 * files.
 */
using System.Numerics;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Services;

namespace Strandbridge.Desktop.Tests.Replays;

public sealed class ReplayFilesTests : IDisposable
{
    /// <summary>
    /// The process id and a fresh GUID keep cases that run at the same time, in this process or
    /// another, out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"strandbridge-replay-files-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public ReplayFilesTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData("folder", "is a folder, not a replay file")]
    [InlineData("missing", "there is no replay file")]
    [InlineData("empty", "empty or not a regular file")]
    [InlineData("pipe", "is a pipe")]
    [InlineData("huge", "larger than a replay can be")]
    public void Only_a_regular_file_of_sensible_size_is_read(string kind, string reason)
    {
        // The kind doubles as the file name. "missing" has no case in the switch, so nothing is
        // created and Load meets a path that does not exist.
        var path = Path.Combine(_folder, kind);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "pipe":
                // Reading a pipe would wait for a writer for ever.
                Fifo.Make(path);
                break;
            case "huge":
                // SetLength gives the file its size without the test writing any content. One byte
                // over the limit is the smallest size that must be refused, and the using closes
                // the file before Load opens it.
                using (var huge = File.Create(path)) huge.SetLength(ReplayFiles.MaxFileBytes + 1);
                break;
        }

        // Assert.Throws accepts this exact type only, so a plain IOException escaping from Load
        // would fail the case.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFiles.Load(path));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_keeps_the_last_five_runs_newest_first()
    {
        var log = new GameLog();
        var warnings = 0;
        log.MessageLogged += (_, _, type) => warnings += type == LogType.Warning ? 1 : 0;
        // Seven runs into five slots push out runs 1 and 2. Run 7 ends in the newest slot, Older 1
        // holds run 6 and Older 4 holds run 3.
        for (var run = 1; run <= 7; run++) Record(_folder, log, $"run {run}");

        Assert.Equal("run 7", File.ReadAllText(Path.Combine(_folder, ReplayFiles.LastRunFileName)));
        for (var n = 1; n <= 4; n++) Assert.Equal($"run {7 - n}", File.ReadAllText(ReplayFiles.Older(_folder, n)));
        Assert.Equal(5, Directory.GetFiles(_folder).Length);
        Assert.Equal(0, warnings);
    }

    // What a hostile user leaves in the slots: the previous run is still kept, nothing is written through a
    // link or into a pipe, and what was planted stays as it was.
    [LinuxTheory]
    [InlineData("a folder at the oldest slot", "last-run.4.sbreplay", true)]
    [InlineData("a pipe at a middle slot", "last-run.2.sbreplay", true)]
    [InlineData("a link at a middle slot", "last-run.1.sbreplay", true)]
    [InlineData("a link at the newest slot", "last-run.sbreplay", false)]
    [InlineData("a pipe at the newest slot", "last-run.sbreplay", false)]
    [InlineData("a folder at the newest slot", "last-run.sbreplay", false)]
    public void Rotation_steps_round_what_is_not_a_recording(string what, string slot, bool recorded)
    {
        var log = new GameLog();
        var warnings = new List<string>();
        log.MessageLogged += (m, _, type) => { if (type == LogType.Warning) warnings.Add(m); };
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "not yours");
        // The slots get a subfolder of their own, so outside.txt is never among the files the
        // rotation handles or the listing below reads.
        var rolling = Directory.CreateDirectory(Path.Combine(_folder, "rolling")).FullName;
        var planted = Path.Combine(rolling, slot);
        // The file inside makes the planted folder non-empty, so the later read shows whether the
        // folder and its content survived.
        if (what.StartsWith("a folder", StringComparison.Ordinal)) File.WriteAllText(Path.Combine(Directory.CreateDirectory(planted).FullName, "inside"), "keep");
        else if (what.StartsWith("a pipe", StringComparison.Ordinal)) Fifo.Make(planted);
        else File.CreateSymbolicLink(planted, outside);

        // Both calls share one expectation: something planted at the newest slot stops every
        // recording, while at an older slot both runs are recorded.
        Record(rolling, log, "previous", expectRecorded: recorded);
        var made = Record(rolling, log, "newest", expectRecorded: recorded);

        Assert.Equal("not yours", File.ReadAllText(outside));
        Assert.NotEmpty(warnings);
        // Every warning must name the planted path, so a warning about any other slot fails the
        // case.
        Assert.All(warnings, w => Assert.Contains(planted, w, StringComparison.Ordinal));
        if (what.StartsWith("a folder", StringComparison.Ordinal)) Assert.Equal("keep", File.ReadAllText(Path.Combine(planted, "inside")));
        else if (what.StartsWith("a pipe", StringComparison.Ordinal)) Assert.Equal("a pipe", Engine.Files.SafeFile.NotRegularFile(planted));
        else Assert.Equal(outside, new FileInfo(planted).LinkTarget);
        // With the newest slot blocked no recording exists, so the checks on recorded content do
        // not apply.
        if (!recorded) return;
        Assert.Equal("newest", File.ReadAllText(made!));
        // The planted path is left out because reading a pipe would block and a link would give
        // the outside file's text. The previous run is looked for by content, since the slot it
        // lands in depends on which one was stepped round.
        var contents = Directory.GetFiles(rolling).Where(f => f != planted).Select(File.ReadAllText).ToList();
        Assert.Contains("previous", contents);
    }

    [Fact]
    public void Windows_started_together_each_get_a_file_of_their_own()
    {
        var log = new GameLog();
        var opened = new (string Path, FileStream Stream)?[3];
        // The barrier releases the threads only once all three have arrived, so their rotations
        // overlap as closely as possible.
        using var start = new Barrier(opened.Length);
        var threads = new Thread[opened.Length];
        for (var i = 0; i < threads.Length; i++)
        {
            // A for loop has one variable for all its turns, so the lambda needs this copy to keep
            // its own index.
            var window = i;
            threads[i] = new Thread(() =>
            {
                start.SignalAndWait();
                opened[window] = ReplayFiles.RotateRollingRecordings(_folder, log);
            });
            threads[i].Start();
        }

        // Joining first makes sure every array element has been set before it is read below.
        foreach (var thread in threads) thread.Join();

        // Each window writes to the file it opened, wherever the later windows have moved it since.
        for (var i = 0; i < opened.Length; i++)
        {
            using var stream = opened[i]!.Value.Stream;
            stream.Write(System.Text.Encoding.UTF8.GetBytes($"window {i}"));
        }

        // Directory listings have no promised order, so the contents are sorted. Two windows
        // sharing a file would leave fewer than three texts.
        var kept = Directory.GetFiles(_folder).Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["window 0", "window 1", "window 2"], kept);
    }

    /// <summary>
    /// Makes one rolling recording and returns its path, or null when the rotation gave no slot.
    /// The stream is closed before returning, so the next call rotates a finished file.
    /// </summary>
    private static string? Record(string folder, GameLog log, string text, bool expectRecorded = true)
    {
        var slot = ReplayFiles.RotateRollingRecordings(folder, log);
        Assert.Equal(expectRecorded, slot != null);
        if (slot is not { } made) return null;
        Assert.Equal(Path.Combine(folder, ReplayFiles.LastRunFileName), made.Path);
        using (made.Stream) made.Stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return made.Path;
    }

    [Fact]
    public void A_recording_that_cannot_be_made_is_said_once_and_the_game_plays_on()
    {
        var host = new Engine.Hosting.GameHost();
        var said = new List<string>();
        host.Log.MessageLogged += (message, _, _) => said.Add(message);
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "in the way");
        var header = new ReplayHeader("v", 1, 0, "level", "window", 540, 960);

        // The target path uses an ordinary file as if it were a folder, so the recording cannot be
        // created there.
        var recorder = ReplayFiles.StartRecording(host, new DeterminismLog(), header, Path.Combine(blocked, "run.sbreplay"));
        host.Step(1f / 60f);

        Assert.Null(recorder);
        // The list takes messages of every type from both the start and the step, so Single also
        // proves that stepping the game adds no second message.
        Assert.Contains("not recorded", Assert.Single(said), StringComparison.Ordinal);
    }

    /// <summary>
    /// Most cases pair options that conflict. The last two give --record a target that cannot hold
    /// a recording: a device whose writes fail as if the disk were full, and a folder.
    /// </summary>
    [Theory]
    [InlineData("--replay", "x.sbreplay", "--autoplay")]
    [InlineData("--replay", "x.sbreplay", "--record", "y.sbreplay")]
    [InlineData("--replay", "x.sbreplay", "--watch")]
    [InlineData("--headless", "--watch")]
    [InlineData("--headless", "--monkey", "--record", "y.sbreplay")]
    [InlineData("--headless", "--replay", "x.sbreplay", "--frames", "10")]
    [InlineData("--headless", "--replay", "x.sbreplay", "--seconds", "3")]
    [InlineData("--headless", "--replay", "x.sbreplay", "--seed", "1")]
    [InlineData("--headless", "--replay", "x.sbreplay", "--level", "2")]
    [InlineData("--replay", "x.sbreplay", "--width", "800")]
    [InlineData("--replay", "x.sbreplay", "--height", "800")]
    [InlineData("--replay", "x.sbreplay", "--pause-at", "80")]
    [InlineData("--headless", "--record", "/dev/full")]
    [InlineData("--headless", "--record", "/tmp")]
    public void Options_that_do_not_go_together_are_refused_with_exit_2(params string[] args)
    {
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the command throws.
        var error = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        try
        {
            exit = CommandLineApp.Build().Parse(args).Invoke();
        }
        finally
        {
            Console.SetError(error);
        }

        Assert.Equal(2, exit);
        Assert.Contains("error: ", captured.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_notes_list_tells_of_another_version_and_of_a_recording_cut_short()
    {
        var header = new ReplayHeader("1.0+aaa", 1, 0, "level", "window", 540, 960);
        var frames = new List<ReplayFrame> { new(1f / 60f, false, Vector2.Zero, 0, 540, 960) };
        var cut = new Replay(ReplayFormat.Version, header, frames, new List<ulong>(), complete: false);

        // The replay differs in version and is incomplete, so two notes are due, the version
        // first. The last assertion reuses the header with a matching version and a complete
        // replay, and expects none.
        var notes = ReplayRunner.Notes(cut, "1.0+bbb");

        Assert.Equal(2, notes.Count);
        Assert.Contains("1.0+aaa", notes[0], StringComparison.Ordinal);
        Assert.Contains("1.0+bbb", notes[0], StringComparison.Ordinal);
        Assert.Contains("cut off", notes[1], StringComparison.Ordinal);
        Assert.Empty(ReplayRunner.Notes(new Replay(ReplayFormat.Version, header, frames, new List<ulong>(), complete: true), "1.0+aaa"));
    }

    /// <summary>
    /// Runs after each test case. An IOException while deleting is swallowed so that cleanup does
    /// not fail a test, but other exception types still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
