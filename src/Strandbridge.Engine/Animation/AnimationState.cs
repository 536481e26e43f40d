namespace Strandbridge.Engine.Animation;

/// <summary>
/// A named state of an <see cref="AnimationController"/>: one clip, or a 1D blend of clips by a float
/// parameter (clips at thresholds; a value between two thresholds mixes those two, outside the range the end
/// clip plays alone). All clips of a blend share one normalised time, so their cycles stay in step.
/// </summary>
public sealed class AnimationState
{
    private readonly AnimationClip[] _clips;
    private readonly float[] _thresholds;
    private readonly float[] _weights;

    internal AnimationState(string name, AnimationClip clip, bool loop)
    {
        Name = name;
        IsLooping = loop;
        _clips = new[] { clip };
        _thresholds = new[] { 0f };
        _weights = new[] { 1f };
    }

    internal AnimationState(string name, string parameter, (float Threshold, AnimationClip Clip)[] entries)
    {
        Name = name;
        Parameter = parameter;
        IsLooping = true;
        var sorted = (ValueTuple<float, AnimationClip>[])entries.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        _clips = new AnimationClip[sorted.Length];
        _thresholds = new float[sorted.Length];
        _weights = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            _thresholds[i] = sorted[i].Item1;
            _clips[i] = sorted[i].Item2;
        }
    }

    public string Name { get; }

    public bool IsLooping { get; }

    /// <summary>The float parameter a blend state reads; null for a single-clip state.</summary>
    public string? Parameter { get; }

    public bool IsBlend => Parameter != null;

    public int ClipCount => _clips.Length;

    public AnimationClip GetClip(int index) => _clips[index];

    public float GetThreshold(int index) => _thresholds[index];

    /// <summary>Weight of clip <paramref name="index"/> at the last evaluation (sums to 1 over the clips).</summary>
    public float GetWeight(int index) => _weights[index];

    /// <summary>Sets the clip weights for a parameter value: two neighbours mixed linearly, the ends clamped.</summary>
    internal void UpdateWeights(float value)
    {
        Array.Clear(_weights);
        var n = _clips.Length;
        if (n == 1 || !float.IsFinite(value) || value <= _thresholds[0])
        {
            _weights[0] = 1f;
            return;
        }

        if (value >= _thresholds[n - 1])
        {
            _weights[n - 1] = 1f;
            return;
        }

        for (var i = 0; i < n - 1; i++)
        {
            var lo = _thresholds[i];
            var hi = _thresholds[i + 1];
            if (value > hi) continue;
            var t = hi - lo > 1e-6f ? (value - lo) / (hi - lo) : 1f;
            _weights[i] = 1f - t;
            _weights[i + 1] = t;
            return;
        }

        _weights[n - 1] = 1f;
    }

    /// <summary>Seconds of one cycle with the current weights.</summary>
    internal float WeightedLength()
    {
        var length = 0f;
        for (var i = 0; i < _clips.Length; i++) length += _weights[i] * _clips[i].Length;
        return length > 1e-4f ? length : _clips[0].Length;
    }

    /// <summary>Writes the state's pose at <paramref name="normalizedTime"/> into <paramref name="pose"/>.</summary>
    internal void Sample(float normalizedTime, Pose pose, Pose scratch)
    {
        pose.Reset();
        var first = -1;
        for (var i = 0; i < _clips.Length; i++)
        {
            var w = _weights[i];
            if (w <= 0f) continue;
            if (first < 0)
            {
                _clips[i].Sample(normalizedTime, pose);
                first = i;
                continue;
            }

            // Running weight: slerp so that each clip ends with its share of the mix.
            var sum = 0f;
            for (var j = 0; j <= i; j++) sum += _weights[j];
            scratch.Reset();
            _clips[i].Sample(normalizedTime, scratch);
            pose.BlendTowards(scratch, w / sum);
        }
    }
}
