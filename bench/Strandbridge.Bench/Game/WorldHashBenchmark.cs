using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Replays;

namespace Strandbridge.Bench.Game;

/// <summary>
/// The world hash a run takes once a second (every object, every hair particle, the generator), on a shipped
/// level 30 s into play, and one recorded frame: what recording and hashing add to a run.
/// </summary>
[MemoryDiagnoser]
public class WorldHashBenchmark
{
    private HeadlessHost _headless = null!;
    private ReplayWriter _writer = null!;
    private ReplayFrame _frame;
    private int _tick;

    [Params(0, 5)]
    public int Level { get; set; }

    [GlobalSetup]
    public void StartLevel()
    {
        (_headless, var bot) = ShippedLevelRun.Start(Level);
        for (var i = 0; i < 30 * 60; i++)
        {
            bot.Update();
            _headless.Host.Step(HeadlessHost.DefaultFrameDelta);
        }

        _writer = new ReplayWriter(Stream.Null, new ReplayHeader("bench", 7, Level, "bench", "bench", 540, 960));
        _frame = new ReplayFrame(1f / 60f, true, new(270.25f, 700.5f), 0, 540, 960);
    }

    [GlobalCleanup]
    public void Stop() => _writer.Dispose();

    [Benchmark]
    public ulong Hash() => WorldHash.Of(_headless.Host);

    /// <summary>A frame of a bot's drag: the finger moved, nothing else changed.</summary>
    [Benchmark]
    public void RecordFrame()
    {
        _tick++;
        _writer.WriteFrame(_frame with { PointerPosition = new(270.25f + (_tick & 63) * 0.37f, 700.5f) });
    }
}
