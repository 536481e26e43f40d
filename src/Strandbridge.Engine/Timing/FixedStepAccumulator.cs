namespace Strandbridge.Engine.Timing;

/// <summary>
/// Turns scaled frame time into whole fixed steps. Leftover time carries over; a long hitch runs at most
/// <see cref="MaxStepsPerFrame"/> steps and drops the rest so the game cannot spiral.
/// </summary>
public sealed class FixedStepAccumulator
{
    public const int MaxStepsPerFrame = 5;

    private double _accumulated;

    public double Pending => _accumulated;

    /// <summary>Adds frame time and returns how many fixed steps to run now.</summary>
    public int Advance(float scaledDelta, float stepLength)
    {
        if (stepLength <= 0f) throw new ArgumentOutOfRangeException(nameof(stepLength));
        if (scaledDelta > 0f && float.IsFinite(scaledDelta)) _accumulated += scaledDelta;

        // A tiny epsilon keeps 0.02 + 0.02 + ... from landing a hair short of a step through rounding.
        var steps = (int)Math.Floor((_accumulated + 1e-9) / stepLength);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulated = 0;
            return steps;
        }

        _accumulated -= steps * (double)stepLength;
        if (_accumulated < 0) _accumulated = 0;
        return steps;
    }

    public void Reset() => _accumulated = 0;
}
