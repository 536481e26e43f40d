/*
 * Measures what the host spends on a frame when the components do almost nothing, by stepping a
 * scene filled with objects that only increment a counter.
 */
using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Bench.Hosting;

/// <summary>One frame of a scene of 1,000 idle components (each with an empty frame hook).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost _headless = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _headless = new HeadlessHost();
        var scene = _headless.Host.Scenes.LoadEmpty();
        for (var i = 0; i < Components; i++) scene.CreateObject("idle " + i).AddComponent<Idle>();
        // Runs 120 frames before measuring, so the scene's first frames stay out of the result.
        _headless.Frames(120);
    }

    [Benchmark]
    public void Frame() => _headless.Host.Step(HeadlessHost.DefaultFrameDelta);

    private sealed class Idle : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }
}
