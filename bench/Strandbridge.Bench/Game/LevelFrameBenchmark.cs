using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Bench.Game;

/// <summary>
/// One frame of a shipped level in play, headless, with the bot steering: four characters with grown hair,
/// rivals collecting and crossing, ropes, physics, animation, cameras and the interface all live. Each
/// iteration starts the level afresh and plays into its middle before the measured frames.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBenchmark
{
    private const int FramesPerIteration = 300;

    private HeadlessHost _headless = null!;
    private PlayerBot _bot = null!;

    [Params(0, 5)]
    public int Level { get; set; }

    /// <summary>Seconds of play before the measured frames: early (short hair) and late (long hair, more crossed).</summary>
    [Params(5f, 30f)]
    public float PlayedSeconds { get; set; }

    [IterationSetup]
    public void StartLevel()
    {
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var prefs = new MemoryPreferences();
        prefs.SetInt(LevelManager.PlayerLevelKey, Level);
        _headless = new HeadlessHost(new HostOptions { Seed = 7, Preferences = prefs });
        var setup = DefaultContent.CreateSetup(Path.Combine(AppContext.BaseDirectory, "content"), _headless.Host.Log);
        GameScenes.Start(_headless.Host, setup);
        _bot = new ExpertBot(_headless.Host, _headless.Script, 1);
        var frames = (int)(PlayedSeconds * 60f);
        for (var i = 0; i < frames; i++) Frame();
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame()
    {
        _bot.Update();
        _headless.Host.Step(HeadlessHost.DefaultFrameDelta);
    }
}
