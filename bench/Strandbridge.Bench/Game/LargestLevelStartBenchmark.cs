using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Hosting;
using Strandbridge.Game.Content;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Levels;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Tests.Support;

namespace Strandbridge.Bench.Game;

/// <summary>
/// Start-up of the biggest level the checker accepts, headless: checking the file, building the level and the
/// frames until it is in play (boot scene, hand-over, level creation, pick-ups spawned and hidden).
/// </summary>
[MemoryDiagnoser]
public class LargestLevelStartBenchmark
{
    private string _json = string.Empty;

    [GlobalSetup]
    public void Prepare() => _json = LargestLevel.Json();

    [Benchmark(Description = "largest accepted level: check, build, start")]
    public bool Start()
    {
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var result = LevelChecker.CheckJson("largest.json", _json);
        if (!result.IsValid) throw new InvalidOperationException(result.Problems[0].ToString());
        var headless = new HeadlessHost(new HostOptions { Seed = 3 });
        var palette = HairPalette.Create();
        var data = LevelBuilder.CreateLevelData(result.Level!, HairColors.Blue, palette);
        GameScenes.Start(headless.Host, new GameSetup(new GameData(new[] { data }), palette) { DebugOverlay = false });
        for (var i = 0; i < 10 && !LevelManager.IsLevelInitialized; i++) headless.Frame();
        headless.Frame();
        headless.Host.Scenes.LoadEmpty("Done");
        return LevelManager.IsLevelInitialized;
    }
}
