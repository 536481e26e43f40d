using System.Numerics;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Turns the strands of one head of hair into the curves drawn as locks: each strand is resampled by arc length,
/// smoothed over about a unit so particle-scale kinks go, and pulled towards the bundle's centre curve (the mean
/// of the strands at the same arc length), more towards the tips, so the strands read as one mane. The drawn
/// point never leaves its simulated strand by more than <see cref="MaxOffset"/>: the hair that touches pick-ups
/// and scissors is where it is drawn. A shade per point darkens where locks lie on each other. Buffers are
/// reserved up front; shaping allocates nothing. Works in any space; the points keep the input's.
/// </summary>
public sealed class HairLockShaper
{
    /// <summary>Finest spacing of the drawn points along a strand, in units.</summary>
    public const float FinestSpacing = 0.0625f;

    /// <summary>Half the width of the smoothing window, in units along the strand.</summary>
    public const float SmoothingReach = 1.5f;

    /// <summary>Arc length from the root over which the smoothing fades in, so the root stays on the head.</summary>
    public const float SmoothingFadeLength = 1f;

    /// <summary>Share of the way to the centre curve at the tip; it grows as (s/L)^<see cref="ClumpPower"/>.</summary>
    public const float ClumpStrength = 0.7f;

    public const float ClumpPower = 0.35f;

    /// <summary>Farthest a drawn point may sit from the simulated strand at the same arc length.</summary>
    public const float MaxOffset = 0.9f;

    /// <summary>How much darker a point gets where other locks lie on it (at most).</summary>
    public const float OverlapDarkening = 0.08f;

    private readonly int _maxStrands;
    private readonly int _maxPoints;
    private readonly int _maxInput;
    private readonly Vector3[] _input;
    private readonly int[] _inputCounts;
    private readonly float[] _lengths;
    private readonly Vector3[] _raw;
    private readonly Vector3[] _smooth;
    private readonly Vector3[] _drawn;
    private readonly float[] _shade;
    private readonly int[] _counts;
    private readonly Vector3[] _centre;
    private readonly int[] _centreCount;
    private readonly Vector3[] _prefix;
    private int _strands;
    private float _spacing;

    /// <param name="maxStrands">Most strands in one bundle.</param>
    /// <param name="maxPoints">Most drawn points per strand; long strands are sampled more coarsely.</param>
    /// <param name="maxInputPoints">Most input points per strand; more are picked evenly.</param>
    public HairLockShaper(int maxStrands, int maxPoints, int maxInputPoints)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStrands, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPoints, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxInputPoints, 2);
        _maxStrands = maxStrands;
        _maxPoints = maxPoints;
        _maxInput = maxInputPoints;
        _input = new Vector3[maxStrands * maxInputPoints];
        _inputCounts = new int[maxStrands];
        _lengths = new float[maxStrands];
        _raw = new Vector3[maxStrands * maxPoints];
        _smooth = new Vector3[maxStrands * maxPoints];
        _drawn = new Vector3[maxStrands * maxPoints];
        _shade = new float[maxStrands * maxPoints];
        _counts = new int[maxStrands];
        _centre = new Vector3[maxPoints];
        _centreCount = new int[maxPoints];
        _prefix = new Vector3[maxPoints + 1];
    }

    public int StrandCount => _strands;

    /// <summary>Arc length between neighbouring drawn points of the last bundle shaped.</summary>
    public float Spacing => _spacing;

    /// <summary>Starts a new bundle.</summary>
    public void Begin() => _strands = 0;

    /// <summary>Adds a strand from root to tip; false when the bundle is full or the strand has under two finite points.</summary>
    public bool Add(ReadOnlySpan<Vector3> points)
    {
        if (_strands >= _maxStrands || points.Length < 2) return false;
        var input = _input.AsSpan(_strands * _maxInput, _maxInput);
        var n = TubeBuilder.PickEvenly(points, input);
        var length = 0f;
        for (var i = 0; i < n; i++)
        {
            if (!IsFinite(input[i])) return false;
            if (i > 0) length += Vector3.Distance(input[i - 1], input[i]);
        }
        _inputCounts[_strands] = n;
        _lengths[_strands] = length;
        _strands++;
        return true;
    }

    /// <summary>Shapes the bundle added since <see cref="Begin"/>; then read <see cref="Drawn"/> and <see cref="Shade"/>.</summary>
    public void Shape(float lockRadius)
    {
        var longest = 0f;
        for (var s = 0; s < _strands; s++) longest = MathF.Max(longest, _lengths[s]);
        _spacing = MathF.Max(FinestSpacing, longest / (_maxPoints - 1));
        for (var s = 0; s < _strands; s++) Resample(s);

        for (var s = 0; s < _strands; s++) Smooth(s);
        FillCentre(_smooth);
        for (var s = 0; s < _strands; s++) Clump(s);
        for (var s = 0; s < _strands; s++) Darken(s, lockRadius);
    }

    /// <summary>The drawn curve of strand <paramref name="strand"/>, root to tip.</summary>
    public ReadOnlySpan<Vector3> Drawn(int strand) => new(_drawn, strand * _maxPoints, _counts[strand]);

    /// <summary>The simulated strand resampled at the drawn points' arc lengths.</summary>
    public ReadOnlySpan<Vector3> Simulated(int strand) => new(_raw, strand * _maxPoints, _counts[strand]);

    /// <summary>Brightness of each drawn point, 1 where no other lock lies on it.</summary>
    public ReadOnlySpan<float> Shade(int strand) => new(_shade, strand * _maxPoints, _counts[strand]);

    /// <summary>
    /// The mean at each arc length of the curves given by <paramref name="drawn"/> (true: the drawn curves,
    /// false: the resampled simulated strands), over the strands that reach it.
    /// </summary>
    public ReadOnlySpan<Vector3> Centre(bool drawn)
    {
        var count = FillCentre(drawn ? _drawn : _raw);
        return new ReadOnlySpan<Vector3>(_centre, 0, count);
    }

    private void Resample(int s)
    {
        var input = new ReadOnlySpan<Vector3>(_input, s * _maxInput, _inputCounts[s]);
        var output = _raw.AsSpan(s * _maxPoints, _maxPoints);
        var length = _lengths[s];
        var count = Math.Min(_maxPoints, (int)MathF.Ceiling(length / _spacing - 1e-4f) + 1);
        count = Math.Max(count, 2);
        var segment = 0;
        var walked = 0f;
        var span = Vector3.Distance(input[0], input[1]);
        for (var i = 0; i < count; i++)
        {
            var target = i == count - 1 ? length : MathF.Min(i * _spacing, length);
            while (segment < input.Length - 2 && walked + span < target)
            {
                walked += span;
                segment++;
                span = Vector3.Distance(input[segment], input[segment + 1]);
            }
            var along = span > 1e-6f ? Math.Clamp((target - walked) / span, 0f, 1f) : 0f;
            output[i] = Vector3.Lerp(input[segment], input[segment + 1], along);
        }
        _counts[s] = count;
    }

    // A moving average over ±SmoothingReach whose window shrinks at the ends, so root and tip stay put.
    private void Smooth(int s)
    {
        var count = _counts[s];
        var raw = new ReadOnlySpan<Vector3>(_raw, s * _maxPoints, count);
        var smooth = _smooth.AsSpan(s * _maxPoints, count);
        _prefix[0] = Vector3.Zero;
        for (var i = 0; i < count; i++) _prefix[i + 1] = _prefix[i] + raw[i];
        var reach = Math.Max(1, (int)MathF.Round(SmoothingReach / _spacing));
        for (var i = 0; i < count; i++)
        {
            var half = Math.Min(reach, Math.Min(i, count - 1 - i));
            var mean = (_prefix[i + half + 1] - _prefix[i - half]) / (2 * half + 1);
            var fade = SmoothStep(i * _spacing / SmoothingFadeLength);
            smooth[i] = Vector3.Lerp(raw[i], mean, fade);
        }
    }

    private void Clump(int s)
    {
        var count = _counts[s];
        var raw = new ReadOnlySpan<Vector3>(_raw, s * _maxPoints, count);
        var smooth = new ReadOnlySpan<Vector3>(_smooth, s * _maxPoints, count);
        var drawn = _drawn.AsSpan(s * _maxPoints, count);
        var last = Math.Max(1, count - 1);
        for (var i = 0; i < count; i++)
        {
            var u = i / (float)last;
            var pull = _centreCount[i] > 1 ? ClumpStrength * MathF.Pow(u, ClumpPower) : 0f;
            var point = Vector3.Lerp(smooth[i], _centre[i], pull);
            var offset = point - raw[i];
            var distance = offset.Length();
            drawn[i] = distance > MaxOffset ? raw[i] + offset * (MaxOffset / distance) : point;
        }
    }

    // A cheap occlusion term: each other lock lying within a few radii at the same arc length darkens a little.
    private void Darken(int s, float lockRadius)
    {
        var count = _counts[s];
        var shade = _shade.AsSpan(s * _maxPoints, count);
        var sigma = 2f * lockRadius + 0.02f;
        var inverse = 1f / (2f * sigma * sigma);
        for (var i = 0; i < count; i++)
        {
            var p = _drawn[s * _maxPoints + i];
            var density = 0f;
            for (var o = 0; o < _strands; o++)
            {
                if (o == s || i >= _counts[o]) continue;
                var d = Vector3.DistanceSquared(p, _drawn[o * _maxPoints + i]);
                density += 1f / (1f + d * inverse);
            }
            shade[i] = 1f - OverlapDarkening * MathF.Min(1f, density * 0.25f);
        }
    }

    private int FillCentre(Vector3[] curves)
    {
        var longest = 0;
        for (var s = 0; s < _strands; s++) longest = Math.Max(longest, _counts[s]);
        for (var i = 0; i < longest; i++)
        {
            _centre[i] = Vector3.Zero;
            _centreCount[i] = 0;
        }
        for (var s = 0; s < _strands; s++)
        {
            var first = s * _maxPoints;
            for (var i = 0; i < _counts[s]; i++)
            {
                _centre[i] += curves[first + i];
                _centreCount[i]++;
            }
        }
        for (var i = 0; i < longest; i++) _centre[i] /= _centreCount[i];
        return longest;
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
