using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;

namespace Strandbridge.Bench.Game;

/// <summary>
/// One frame of a shipped level in play, headless, with the bot steering: four characters with grown hair,
/// rivals collecting and crossing, ropes, physics, animation, cameras and the interface all live. Each
/// iteration starts the level afresh, plays into its middle, then measures the same
/// <see cref="FramesPerIteration"/> frames, so the allocated bytes per frame are those of one fixed stretch of
/// play on every run and not of however many frames the machine managed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBenchmark
{
    private const int FramesPerIteration = 300;

    private HeadlessHost _headless = null!;
    private PlayerBot _bot = null!;

    /// <summary>Every shipped level.</summary>
    public static IEnumerable<int> Levels => Enumerable.Range(0, ShippedLevelRun.LoadSetup(new GameLog()).GameData.levels.Count);

    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    /// <summary>Seconds of play before the measured frames: early (short hair) and late (long hair, more crossed).</summary>
    [Params(5f, 30f)]
    public float PlayedSeconds { get; set; }

    [IterationSetup]
    public void StartLevel()
    {
        (_headless, _bot) = ShippedLevelRun.Start(Level);
        var frames = (int)(PlayedSeconds * 60f);
        for (var i = 0; i < frames; i++) Frame();
    }

    // One invocation is one frame and an iteration is always the same frames, however fast they run.
    [Benchmark]
    [InvocationCount(FramesPerIteration, unrollFactor: 1)]
    public void Frame()
    {
        _bot.Update();
        _headless.Frame(HeadlessHost.DefaultFrameDelta);
    }
}
