/*
 * Checks that a recorder watching a host writes a stream from which ReplayReader gives back the
 * same run. One test drives a scripted host, feeds the parsed replay to a second host and compares
 * the two frame by frame. The others push the recorder to its frame limit, measure what a steady
 * frame allocates, and let its stream fail partway. Where the recorder is attached as a frame
 * observer, stepping the host is what drives it. Finish is called before the bytes are read back
 * or the recorder's final state is checked.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Replays;

public sealed class ReplayRecorderTests
{
    private static readonly ReplayHeader Header = new("v", 9, 0, "level", "headless", 540, 960);

    [Fact]
    public void What_the_host_sampled_is_what_a_replay_feeds_back_frame_by_frame()
    {
        var world = new HashedWorld();
        var script = world.Host.Script;
        using var stream = new MemoryStream();
        var recorder = new ReplayRecorder(stream, Header, world.Hashes);
        world.Host.Host.AddFrameObserver(recorder);
        var sampled = new List<(bool, Vector2, bool, bool, float, Vector2, bool)>();
        // The deltas below add up to about 2.31 s (44 frames of 0.02 and 86 of 1/60), and the
        // events are spaced so that pointer, keys and pad change on different frames.
        for (var i = 0; i < 130; i++)
        {
            if (i == 10) script.Press(new Vector2(100.25f, 200f));
            if (i > 10 && i < 60) script.DragTo(new Vector2(100.25f + i * 1.37f, 200f - i));
            if (i == 60) script.Release();
            if (i == 70) script.TapKey(Key.G);
            if (i == 80) script.HoldKey(Key.Left);
            if (i == 90) script.ReleaseKey(Key.Left);
            if (i == 95) script.LeftStick = new Vector2(0.3f, -0.71f);
            if (i == 100) script.TapPadButton(PadButton.A);
            if (i == 105) script.LeftStick = Vector2.Zero;
            // Two frame lengths are mixed so that a replay which assumed a fixed delta would fail
            // the UnscaledDeltaTime comparison.
            world.Host.Frame(i % 3 == 0 ? 0.02f : 1f / 60f);
            // Read after the frame has run, so the list holds what the host exposed to a game and
            // not what the script asked for.
            var input = world.Host.Host.Input;
            sampled.Add((input.PointerHeld, input.PointerPosition, input.WasKeyPressed(Key.G), input.IsKeyHeld(Key.Left), world.Host.Host.Time.UnscaledDeltaTime,
                input.LeftStick, input.WasPadButtonPressed(PadButton.A)));
        }

        recorder.Finish();
        var replay = ReplayReader.Read(new MemoryStream(stream.ToArray()));

        var again = new HostOptions { Seed = 5 };
        // Only input and time are compared on this host, so it needs no world of its own.
        var host = new GameHost(again);
        var feed = new ReplayInput(replay, host.Screen);
        host.InputSource = feed;
        var i2 = 0;
        while (feed.HasNextFrame)
        {
            host.Step(feed.NextDelta);
            var input = host.Input;
            // Tuple equality compares the floats exactly, so positions, stick values and deltas
            // must survive the file without rounding.
            Assert.Equal(sampled[i2++], (input.PointerHeld, input.PointerPosition, input.WasKeyPressed(Key.G), input.IsKeyHeld(Key.Left), host.Time.UnscaledDeltaTime,
                input.LeftStick, input.WasPadButtonPressed(PadButton.A)));
        }

        // The loop ends when the feed does, so a replay cut short would pass every comparison
        // above; the count catches that.
        Assert.Equal(130, i2);
        Assert.Equal(world.Hashes.SecondHashes, replay.SecondHashes);
    }

    [Fact]
    public void A_recording_ends_whole_at_the_longest_a_replay_holds_and_reads_back()
    {
        var host = new GameHost(new HostOptions { Seed = 2 });
        var log = new GameLog();
        var warnings = new List<string>();
        log.MessageLogged += (m, _, type) => { if (type == LogType.Warning) warnings.Add(m); };
        using var stream = new MemoryStream();
        var recorder = new ReplayRecorder(stream, Header, new DeterminismLog(), log);
        // InputSampled is called directly and the host is never stepped, which keeps this many
        // frames affordable. The last 100 calls lie past the limit and must add neither frames nor
        // further warnings.
        for (var i = 0; i < ReplayFormat.MaxFrames + 100; i++) recorder.InputSampled(host, 1f / 144f);
        recorder.Finish();

        Assert.True(recorder.Capped);
        Assert.Equal(ReplayFormat.MaxFrames, recorder.FramesRecorded);
        Assert.Contains("six hours", Assert.Single(warnings), StringComparison.Ordinal);
        var replay = ReplayReader.Read(new MemoryStream(stream.ToArray()));
        Assert.True(replay.Complete);
        Assert.Equal(ReplayFormat.MaxFrames, replay.Frames.Count);
    }

    [Fact]
    public void Recording_a_steady_frame_allocates_nothing()
    {
        var world = new HashedWorld();
        // Stream.Null drops what it is given; a MemoryStream would grow its own buffer and spoil
        // the count.
        using var recorder = new ReplayRecorder(Stream.Null, Header, world.Hashes);
        world.Host.Host.AddFrameObserver(recorder);
        world.Host.Script.Press(new Vector2(10f, 10f));
        // Warm-up: first-call costs and early buffer growth happen here, before the counter is
        // read.
        world.Host.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            // The pointer moves on each frame, so the recorder is measured on changing input.
            world.Host.Script.DragTo(new Vector2(10f + i * 0.7f, 10f));
            world.Host.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_write_that_fails_is_said_once_and_the_run_goes_on_unrecorded()
    {
        var world = new HashedWorld();
        var log = new GameLog();
        var warnings = new List<string>();
        log.MessageLogged += (message, _, type) =>
        {
            if (type == LogType.Warning) warnings.Add(message);
        };
        var disk = new FullDisk(bytesAllowed: 80);
        var recorder = new ReplayRecorder(disk, Header, world.Hashes, log, "to the test disk");
        world.Host.Host.AddFrameObserver(recorder);

        world.Host.Frames(600);
        // Finish after a failed write must neither throw nor log a second warning.
        recorder.Finish();

        Assert.True(recorder.Failed);
        Assert.Contains("to the test disk", Assert.Single(warnings), StringComparison.Ordinal);
        // Ten hashes for 600 frames show that the host kept stepping and hashing after the
        // recorder gave up.
        Assert.Equal(10, world.Hashes.SecondHashes.Count);
    }
}
