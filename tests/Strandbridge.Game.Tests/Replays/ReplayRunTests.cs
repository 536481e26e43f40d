/*
 * Records one bot run through ReplayRecorder, reads the recording back and plays it with
 * ReplayRun. The first test expects the same result and the same hash for each second; the other
 * two alter the recorded frames and check the second in which playback first parts from the
 * recording. All three share one run, made on first use and kept in a static field. They must
 * therefore copy its frame list before editing it.
 */
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Replays;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Replays;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Replays;

/// <summary>A bot's whole level recorded at the input layer and played back headless from the recording alone.</summary>
public sealed class ReplayRunTests
{
    private const int Level = 0;
    private const ulong Seed = 7;

    /// <summary>
    /// xUnit runs the tests of one class one after another, so filling this needs no lock.
    /// </summary>
    private static (Replay Replay, AutoplayResult Result, IReadOnlyList<ulong> Hashes)? _recorded;

    [Fact]
    public void A_recorded_bot_run_replays_to_the_same_result_and_the_same_hash_every_second()
    {
        var (replay, original, hashes) = Recorded();

        var played = ReplayRun.Play(ShippedContent.Setup, replay);

        Assert.True(original.Won, original.ToString());
        Assert.Equal(hashes, replay.SecondHashes);
        Assert.Equal(hashes, played.SecondHashes);
        Assert.Null(played.FirstPartedSecond);
        Assert.Equal(hashes.Count, played.ComparedSeconds);
        // Only the bot's own counters are missing from a replay: nobody is steering it.
        Assert.Equal(original, played.Run with { Bot = original.Bot, BridgesCrossed = original.BridgesCrossed, StuckCount = original.StuckCount });
        Assert.Equal(replay.FoldedHash, played.Run.DeterminismHash);
    }

    [Fact]
    public void A_changed_input_in_the_middle_changes_the_hash_from_that_second_on()
    {
        var (replay, _, hashes) = Recorded();
        var frames = new List<ReplayFrame>(replay.Frames);
        // A third of a second of the finger 40 pixels further right, from the middle of a second after 10 s in
        // where the bot was steering.
        var from = 630;
        while (!(frames[from].PointerHeld && frames[from + 20].PointerHeld && from % 60 is >= 15 and <= 40)) from++;
        // The search above stops where from % 60 is at most 40, so the 20 changed frames end at 59
        // or earlier and stay within one second.
        for (var i = from; i < from + 20; i++) frames[i] = frames[i] with { PointerPosition = frames[i].PointerPosition + new Vector2(40f, 0f) };
        // Keeps the hashes of the unaltered run, since these are what playback is compared with.
        var changed = new Replay(replay.FormatVersion, replay.Header, frames, new List<ulong>(replay.SecondHashes), replay.Complete);

        var played = ReplayRun.Play(ShippedContent.Setup, changed);

        // Seconds count from 1: a change at frame 630 falls in second 630 / 60 + 1 = 11. The 10
        // hashes before it must still agree.
        var second = from / 60 + 1;
        Assert.Equal(second, played.FirstPartedSecond);
        Assert.Equal(hashes.Take(second - 1), played.SecondHashes.Take(second - 1));
        var seconds = Math.Min(hashes.Count, played.SecondHashes.Count);
        Assert.True(seconds > second + 10, $"{seconds} seconds");
        // Once parted, the runs must stay apart: a hash that matched again later would mean the
        // change had left no lasting trace.
        for (var s = second - 1; s < seconds; s++) Assert.NotEqual(hashes[s], played.SecondHashes[s]);
    }

    [Fact]
    public void A_replay_without_the_recorded_key_taps_parts_where_the_first_tap_was()
    {
        var (replay, _, _) = Recorded();
        var frames = new List<ReplayFrame>(replay.Frames);
        var firstTap = frames.FindIndex(f => f.HeldKeys != 0);
        // The first tap comes after 270 frames, so it should be found near there. Index 270 gives
        // second 270 / 60 + 1 = 5.
        Assert.InRange(firstTap, 240, 300);
        for (var i = 0; i < frames.Count; i++) frames[i] = frames[i] with { HeldKeys = 0 };
        var withoutKeys = new Replay(replay.FormatVersion, replay.Header, frames, new List<ulong>(replay.SecondHashes), replay.Complete);

        var played = ReplayRun.Play(ShippedContent.Setup, withoutKeys);

        Assert.Equal(firstTap / 60 + 1, played.FirstPartedSecond);
    }

    private static (Replay Replay, AutoplayResult Result, IReadOnlyList<ulong> Hashes) Recorded() => _recorded ??= Record();

    private static (Replay, AutoplayResult, IReadOnlyList<ulong>) Record()
    {
        var options = new AutoplayOptions { Level = Level, Seed = Seed, MaxSeconds = 200f };
        using var stream = new MemoryStream();
        AutoplayResult result;
        IReadOnlyList<ulong> hashes;
        using (var session = new AutoplaySession(ShippedContent.Setup, options))
        {
            var header = new ReplayHeader("test", Seed, Level, "First Bridge", "autoplay", options.ScreenWidth, options.ScreenHeight);
            using var recorder = new ReplayRecorder(stream, header, session.Hashes);
            // Attached before the first frame runs, because a replay that lacked the opening
            // frames could not reproduce the run.
            session.Host.AddFrameObserver(recorder);
            // The bot never touches a key; two taps of G on top show that keys go through the recording too.
            session.RunFrames(270);
            session.Input.TapKey(Key.G);
            session.RunFrames(300);
            session.Input.TapKey(Key.G);
            result = session.Run();
            // Copied to an array so that the hashes outlive the session, which is disposed before
            // the method returns.
            hashes = session.Hashes.SecondHashes.ToArray();
            recorder.Finish();
        }

        // Read only after Finish and after the recorder is disposed. MemoryStream.ToArray still
        // works on a closed stream.
        return (ReplayReader.Read(new MemoryStream(stream.ToArray())), result, hashes);
    }
}
