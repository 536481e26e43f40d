/*
 * Records headless runs by starting the program as child processes, replays the files the same
 * way, and judges each run by its exit code, its JSON summary and its error output. To get replays
 * that differ from a real run, the tests load a recording, change its header or frames, and save
 * it again through Write, or drive a ReplayWriter directly. Each test works in its own temporary
 * folder, which Dispose deletes.
 */
using System.Numerics;
using System.Text.Json;
using Strandbridge.Engine.Replays;

namespace Strandbridge.Desktop.Tests.Replays;

/// <summary>--record and --replay through the program's own command line, each run its own process.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"strandbridge-replays-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public ReplayProgramTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Two_runs_side_by_side_in_separate_processes_give_the_same_hash_and_its_replay_too()
    {
        var recording = Path.Combine(_folder, "run.sbreplay");
        var args = new[] { "--headless", "--autoplay", "--level", "2", "--seed", "3", "--seconds", "30" };
        // Both processes are launched before either is waited for, so they really run side by
        // side. Only the second one records, so equal hashes also show that recording does not
        // alter the run.
        var first = ProgramRun.Launch(args);
        var second = ProgramRun.Launch([.. args, "--record", recording]);
        var a = ProgramRun.Wait(first);
        var b = ProgramRun.Wait(second);

        // Assert.True is used instead of Assert.Equal so that a failure shows the program's own
        // error output.
        Assert.True(a.ExitCode == 0, a.Errors);
        Assert.True(b.ExitCode == 0, b.Errors);
        var hash = a.Summary.GetProperty("determinismHash").GetString();
        Assert.Equal(16, hash!.Length);
        Assert.Equal(hash, b.Summary.GetProperty("determinismHash").GetString());
        Assert.Equal(30, a.Summary.GetProperty("hashedSeconds").GetInt32());

        var replayed = ProgramRun.Start("--headless", "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.Errors);
        Assert.Equal(hash, replayed.Summary.GetProperty("determinismHash").GetString());
        // The property is present but null when no second differed, so its kind is checked rather
        // than its absence.
        Assert.Equal(JsonValueKind.Null, replayed.Summary.GetProperty("partedAtSecond").ValueKind);
        // The comparison is with b, the run this recording came from. Values are compared as text,
        // which serves numbers, booleans and strings alike.
        foreach (var key in new[] { "level", "won", "lost", "frames", "simulatedSeconds", "playSeconds", "hairMeter" })
        {
            Assert.Equal(b.Summary.GetProperty(key).ToString(), replayed.Summary.GetProperty(key).ToString());
        }

        // The same program recorded and replays the file, so no note about another version is due.
        Assert.DoesNotContain("note:", replayed.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_that_parts_from_its_recording_names_the_second_and_exits_5_and_one_from_another_version_plays_with_a_note()
    {
        var recording = Path.Combine(_folder, "run.sbreplay");
        // Settings and analytics of its own, so nothing of the user's is read or written.
        var recorded = ProgramRun.Start("--headless", "--seconds", "6", "--record", recording, "--settings", Path.Combine(_folder, "settings.json"), "--no-analytics");
        Assert.True(recorded.ExitCode == 0, recorded.Errors);
        var replay = ReplayFiles.Load(recording);
        Assert.Equal(6, replay.SecondHashes.Count);
        // Six seconds at 60 frames each. The frame numbers changed below and the spacing in Write
        // both rest on this rate.
        Assert.Equal(360, replay.Frames.Count);

        // Another program's recording of the same run: it plays, with a note, and matches.
        var foreign = Path.Combine(_folder, "foreign.sbreplay");
        // Only the version in the header changes. The frames and hashes stay as recorded, so every
        // second must still match.
        Write(foreign, replay.Header with { ProgramVersion = "0.0.1+elsewhere" }, replay.Frames, replay.SecondHashes);
        var played = ProgramRun.Start("--headless", "--replay", foreign);
        Assert.True(played.ExitCode == 0, played.Errors);
        Assert.Contains("note: this replay was recorded by version 0.0.1+elsewhere", played.Errors, StringComparison.Ordinal);
        // The same summary as the plain headless run printed, with the replay's own four at the end.
        var keys = recorded.Summary.EnumerateObject().Select(p => p.Name).ToList();
        // The sequences are compared in order, so the replay's extra properties must come last and
        // in this order.
        Assert.Equal([.. keys, "recordedHash", "comparedSeconds", "partedAtSecond"], played.Summary.EnumerateObject().Select(p => p.Name));
        foreach (var key in keys) Assert.Equal(recorded.Summary.GetProperty(key).ToString(), played.Summary.GetProperty(key).ToString());

        // A press in the fourth second that the recording's hashes do not know of.
        var frames = new List<ReplayFrame>(replay.Frames);
        // Counting from zero, frames 180 to 239 make up the fourth second, so a press starting at
        // frame 200 leaves seconds 1 to 3 matching and parts in second 4. The pointer also moves
        // one unit to the right per frame, from 270 to 329.
        for (var i = 200; i < 260; i++) frames[i] = frames[i] with { PointerHeld = true, PointerPosition = new Vector2(270f + (i - 200), 700f) };
        var parted = Path.Combine(_folder, "parted.sbreplay");
        // The old hashes are written beside the changed frames, which is what makes the replay
        // disagree with its recording.
        Write(parted, replay.Header, frames, replay.SecondHashes);
        var run = ProgramRun.Start("--headless", "--replay", parted);

        Assert.Equal(ReplayRunner.PartedExitCode, run.ExitCode);
        Assert.Equal(4, run.Summary.GetProperty("partedAtSecond").GetInt32());
        Assert.Contains("parted from its recording at second 4", run.Errors, StringComparison.Ordinal);

        // Where it was recorded and where it plays, so a report shows whether the machines differed.
        var elsewhere = Path.Combine(_folder, "elsewhere.sbreplay");
        // This reuses the changed frames, because the line naming both platforms is looked for in
        // the errors of a parted replay.
        Write(elsewhere, replay.Header with { Platform = "Arm64 (AdvSIMD), Some OS 1" }, frames, replay.SecondHashes);
        var far = ProgramRun.Start("--headless", "--replay", elsewhere);
        Assert.Equal(ReplayRunner.PartedExitCode, far.ExitCode);
        Assert.Contains($"on Arm64 (AdvSIMD), Some OS 1, and plays on version {ReplayFiles.ProgramVersion} on {ReplayPlatform.Current}.", far.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_passes_only_when_every_recorded_second_was_compared()
    {
        var recording = Path.Combine(_folder, "run.sbreplay");
        var recorded = ProgramRun.Start("--headless", "--seconds", "3", "--record", recording, "--settings", Path.Combine(_folder, "settings.json"), "--no-analytics");
        Assert.True(recorded.ExitCode == 0, recorded.Errors);
        var replay = ReplayFiles.Load(recording);
        Assert.Equal(ReplayPlatform.Current, replay.Header.Platform);

        // The seconds' hashes without the frames that made them.
        var hollow = Path.Combine(_folder, "hollow.sbreplay");
        // The block closes the file before the child process reads it. No frame is written, only
        // the three hashes; seconds count from 1 and the list from 0, hence the minus one.
        using (var writer = new ReplayWriter(File.Create(hollow), replay.Header))
        {
            for (var second = 1; second <= replay.SecondHashes.Count; second++) writer.WriteSecondHash(second, replay.SecondHashes[second - 1]);
            writer.Finish();
        }

        var run = ProgramRun.Start("--headless", "--replay", hollow);

        // Nothing was compared, so no second could differ, yet the run must still end with the
        // parted code. Checking for mismatches alone would let this replay pass.
        Assert.Equal(ReplayRunner.PartedExitCode, run.ExitCode);
        Assert.Equal(0, run.Summary.GetProperty("comparedSeconds").GetInt32());
        Assert.Contains("error: the replay compared 0 of its 3 recorded seconds", run.Errors, StringComparison.Ordinal);

        // Content without a playable level: nothing to play, not a parted replay.
        var empty = Directory.CreateDirectory(Path.Combine(_folder, "empty", "levels")).Parent!.FullName;
        var nowhere = ProgramRun.Start("--headless", "--replay", recording, "--content", empty);
        Assert.Equal(ExitCodes.NoLevelToPlay, nowhere.ExitCode);
        Assert.Contains("error: there is no level to play the replay on.", nowhere.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_replay_is_refused_with_one_line_and_exit_2()
    {
        var damaged = Path.Combine(_folder, "damaged.sbreplay");
        // Plain text stands where compressed data should follow the first bytes, so the file can
        // be opened but not unpacked.
        File.WriteAllBytes(damaged, "SBRP\u0001\u0000not deflate at all, just text"u8.ToArray());

        var run = ProgramRun.Start("--headless", "--replay", damaged);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("error: --replay: the replay is damaged", run.Errors, StringComparison.Ordinal);
        // A single line means the user sees the message without a stack trace, and the empty
        // standard output means no summary was printed for a replay that never ran.
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(string.Empty, run.Output);
    }

    /// <summary>
    /// Runs after each test. A failed delete that raises an IOException is ignored, so leftovers in
    /// the temporary folder do not fail a test.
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

    /// <summary>
    /// Saves frames and hashes as a replay file, putting each second's hash straight after the
    /// frame that completes it. With 360 frames and six hashes, index 59 is followed by second 1
    /// from hashes[0] and index 359 by second 6 from hashes[5]. Frames past the last full second,
    /// or past the end of the hash list, are written without a hash.
    /// </summary>
    private static void Write(string path, ReplayHeader header, IReadOnlyList<ReplayFrame> frames, IReadOnlyList<ulong> hashes)
    {
        using var writer = new ReplayWriter(File.Create(path), header);
        for (var i = 0; i < frames.Count; i++)
        {
            writer.WriteFrame(frames[i]);
            if ((i + 1) % 60 == 0 && (i + 1) / 60 <= hashes.Count) writer.WriteSecondHash((i + 1) / 60, hashes[(i + 1) / 60 - 1]);
        }

        // Finish has to come before the using disposes the writer at the end of the method.
        writer.Finish();
    }
}
