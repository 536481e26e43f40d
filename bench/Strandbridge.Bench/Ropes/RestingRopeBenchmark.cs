using BenchmarkDotNet.Attributes;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Bench.Ropes;

/// <summary>
/// The same 40-particle rope long after its release, hanging still at the game's damping: hair of a character
/// standing still. A step here should cost no more than a step of a swinging rope.
/// </summary>
[MemoryDiagnoser]
public class RestingRopeBenchmark
{
    private ReleasedRopeScene _rope = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rope = new ReleasedRopeScene(new RopeSolver().Damping);
        for (var i = 0; i < 6000; i++) _rope.Step();
    }

    [Benchmark(Description = "rope of 40 particles hanging still, 8 substeps")]
    public void Resting() => _rope.Step();
}
