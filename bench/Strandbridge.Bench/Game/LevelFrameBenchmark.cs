using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Bench.Game;

/// <summary>
/// One frame of a shipped level in play, headless: the player running, rivals collecting and crossing,
/// ropes, physics, animation, cameras and the interface all live. Each iteration starts a fresh level and
/// plays ten seconds of frames, so the state stays that of a level in progress.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private const int FramesPerIteration = 600;

    private HeadlessHost _headless = null!;
    private int _frame;

    [Params(0, 5)]
    public int Level { get; set; }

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
        _headless.Frames(5);
        _headless.Script.Press(new Vector2(270f, 700f));
        _headless.Frames(2);
        _headless.Script.DragTo(new Vector2(330f, 600f));
        // Warm up: the first seconds create pooled objects and grow lists once.
        _headless.Frames(120);
        _frame = 0;
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public void Frame()
    {
        // Sweep the drag around so the player keeps moving over the stage.
        if ((++_frame & 63) == 0)
        {
            var angle = _frame * 0.05f;
            _headless.Script.DragTo(new Vector2(270f + MathF.Cos(angle) * 80f, 700f - MathF.Sin(angle) * 80f));
        }

        _headless.Host.Step(HeadlessHost.DefaultFrameDelta);
    }
}
