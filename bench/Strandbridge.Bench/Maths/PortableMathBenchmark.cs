using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strandbridge.Engine;

namespace Strandbridge.Bench.Maths;

/// <summary>
/// The portable maths the simulation uses against the platform's forms, per call over a batch of game-like
/// arguments. A frame of the busiest shipped level (12, 30 s in) makes about 300 slerps, 170 yaw-pitch-rolls,
/// 270 exps, 80 atan2s and asins and 30 more sines and cosines: these figures times those counts give the
/// portable forms' share of a frame.
/// </summary>
[MemoryDiagnoser]
public class PortableMathBenchmark
{
    private const int Count = 1024;
    private readonly float[] _angles = new float[Count];
    private readonly Quaternion[] _from = new Quaternion[Count];
    private readonly Quaternion[] _to = new Quaternion[Count];

    [GlobalSetup]
    public void Prepare()
    {
        var random = new Random(1);
        float R() => (float)(random.NextDouble() * 2.0 - 1.0);
        for (var i = 0; i < Count; i++)
        {
            _angles[i] = R() * 10f;
            _from[i] = Quaternion.Normalize(new Quaternion(R(), R(), R(), 1f));
            // Mostly small turns, as the per-frame smoothing makes them.
            _to[i] = Quaternion.Normalize(_from[i] + new Quaternion(R(), R(), R(), R()) * 0.2f);
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PlatformSin()
    {
        var sum = 0f;
        foreach (var a in _angles) sum += MathF.Sin(a);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PortableSin()
    {
        var sum = 0f;
        foreach (var a in _angles) sum += PortableMath.Sin(a);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PlatformExp()
    {
        var sum = 0f;
        foreach (var a in _angles) sum += MathF.Exp(-a);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PortableExp()
    {
        var sum = 0f;
        foreach (var a in _angles) sum += PortableMath.Exp(-a);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PlatformSlerp()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++) sum += Quaternion.Slerp(_from[i], _to[i], 0.3f).W;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PortableSlerp()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++) sum += PortableMath.Slerp(_from[i], _to[i], 0.3f).W;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PlatformYawPitchRoll()
    {
        var sum = 0f;
        foreach (var a in _angles) sum += Quaternion.CreateFromYawPitchRoll(a, a * 0.5f, -a).W;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float PortableYawPitchRoll()
    {
        var sum = 0f;
        foreach (var a in _angles) sum += PortableMath.CreateFromYawPitchRoll(a, a * 0.5f, -a).W;
        return sum;
    }
}
