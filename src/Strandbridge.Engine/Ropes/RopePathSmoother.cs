using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A smooth curve through a rope's particles (centripetal Catmull-Rom, which forms no cusps or loops within a
/// segment), sampled and parametrised by arc length. The curve is rebuilt lazily when the solver has moved
/// since the last query, so any number of queries per frame cost one rebuild.
/// </summary>
public sealed class RopePathSmoother
{
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _distances = Array.Empty<float>();
    private int _sampleCount;
    private int _builtVersion = -1;
    private int _samplesPerSegment = 4;

    public RopePathSmoother(Rope rope)
    {
        Rope = rope ?? throw new ArgumentNullException(nameof(rope));
        // Sized for the rope at its longest here, not at the first query, which falls inside a frame.
        var size = (rope.Capacity - 1) * _samplesPerSegment + 1;
        _samples = new Vector3[size];
        _distances = new float[size];
    }

    public Rope Rope { get; }

    /// <summary>Curve samples between two neighbouring particles; clamped to 1..32.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            _samplesPerSegment = Math.Clamp(value, 1, 32);
            _builtVersion = -1;
        }
    }

    /// <summary>Arc length of the smoothed curve.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _distances[_sampleCount - 1];
        }
    }

    public int SampleCount
    {
        get
        {
            EnsureBuilt();
            return _sampleCount;
        }
    }

    /// <summary>The sampled curve from root to tip, for drawing.</summary>
    public ReadOnlySpan<Vector3> Samples
    {
        get
        {
            EnsureBuilt();
            return new ReadOnlySpan<Vector3>(_samples, 0, _sampleCount);
        }
    }

    /// <summary>Point at normalised arc length <paramref name="mu"/>: 0 is the root particle, 1 the tip particle.</summary>
    public Vector3 GetPointAt(float mu)
    {
        EnsureBuilt();
        var j = Locate(mu, out var u);
        return u <= 0f ? _samples[j] : PortableMath.Lerp(_samples[j], _samples[j + 1], u);
    }

    /// <summary>Unit direction of the curve at <paramref name="mu"/>, root towards tip (zero for a collapsed rope).</summary>
    public Vector3 GetTangentAt(float mu)
    {
        EnsureBuilt();
        var j = Locate(mu, out _);
        if (j >= _sampleCount - 1) j = _sampleCount - 2;
        return MathUtil.Normalized(_samples[j + 1] - _samples[j]);
    }

    // Index j of the sample span holding mu and the fraction u within it.
    private int Locate(float mu, out float u)
    {
        u = 0f;
        var last = _sampleCount - 1;
        var total = _distances[last];
        if (mu >= 1f) return last;
        if (!(mu > 0f) || !(total > 0f)) return 0;
        var target = mu * total;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_distances[mid] <= target) lo = mid;
            else hi = mid;
        }

        var span = _distances[lo + 1] - _distances[lo];
        u = span > 0f ? Math.Clamp((target - _distances[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    private void EnsureBuilt()
    {
        var version = Rope.Solver.Version;
        if (version == _builtVersion && _sampleCount > 0) return;
        _builtVersion = version;

        var indices = Rope.ParticleIndices;
        var x = Rope.Solver.Positions;
        var points = indices.Count;
        var needed = (points - 1) * _samplesPerSegment + 1;
        if (_samples.Length < needed)
        {
            // Sized for the rope at its longest, so hair growing during a race never regrows it.
            var size = Math.Max(needed, (Rope.Capacity - 1) * _samplesPerSegment + 1);
            _samples = new Vector3[size];
            _distances = new float[size];
        }

        var n = 0;
        for (var seg = 0; seg < points - 1; seg++)
        {
            var p1 = x[indices[seg]];
            var p2 = x[indices[seg + 1]];
            // Phantom end points mirror the neighbour so the curve leaves the ends straight.
            var p0 = seg > 0 ? x[indices[seg - 1]] : 2f * p1 - p2;
            var p3 = seg + 2 < points ? x[indices[seg + 2]] : 2f * p2 - p1;
            var t1 = Knot(p0, p1);
            var t2 = t1 + Knot(p1, p2);
            var t3 = t2 + Knot(p2, p3);
            _samples[n++] = p1;
            for (var s = 1; s < _samplesPerSegment; s++)
            {
                var t = t1 + (t2 - t1) * (s / (float)_samplesPerSegment);
                _samples[n++] = BarryGoldman(p0, p1, p2, p3, t1, t2, t3, t);
            }
        }

        _samples[n++] = x[indices[points - 1]];
        _sampleCount = n;
        _distances[0] = 0f;
        for (var k = 1; k < n; k++)
        {
            var step = Vector3.Distance(_samples[k - 1], _samples[k]);
            _distances[k] = _distances[k - 1] + (float.IsFinite(step) ? step : 0f);
        }
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    // Evaluates the centripetal Catmull-Rom segment between p1 (knot t1) and p2 (knot t2); knot t0 is 0.
    private static Vector3 BarryGoldman(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t1, float t2, float t3, float t)
    {
        var a1 = Mix(p0, p1, 0f, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, 0f, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
