using System.Numerics;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>Measures of a shaped head of hair, as a person judging the picture would count them.</summary>
internal static class HairShape
{
    /// <summary>RMS distance of the points (drawn, or the simulated strands) from their centre curve at the same arc length.</summary>
    public static float Spread(HairLockShaper shaper, bool drawn)
    {
        var centre = shaper.Centre(drawn).ToArray();
        double sum = 0;
        var count = 0;
        for (var s = 0; s < shaper.StrandCount; s++)
        {
            var points = drawn ? shaper.Drawn(s) : shaper.Simulated(s);
            for (var i = 0; i < points.Length; i++)
            {
                sum += Vector3.DistanceSquared(points[i], centre[i]);
                count++;
            }
        }
        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    /// <summary>The farthest a drawn point sits from its simulated strand at the same arc length.</summary>
    public static float MaxOffset(HairLockShaper shaper)
    {
        var most = 0f;
        for (var s = 0; s < shaper.StrandCount; s++)
        {
            var drawn = shaper.Drawn(s);
            var simulated = shaper.Simulated(s);
            for (var i = 0; i < drawn.Length; i++) most = MathF.Max(most, Vector3.Distance(drawn[i], simulated[i]));
        }
        return most;
    }

    /// <summary>Degrees turned between successive segments, per unit of length.</summary>
    public static float TurnPerUnit(ReadOnlySpan<Vector3> points)
    {
        var (turn, length) = Turn(points);
        return length > 0f ? turn / length : 0f;
    }

    /// <summary>Degrees turned and length, summed over every strand's drawn curve.</summary>
    public static (float Degrees, float Length) Turn(HairLockShaper shaper)
    {
        float degrees = 0f, length = 0f;
        for (var s = 0; s < shaper.StrandCount; s++)
        {
            var (d, l) = Turn(shaper.Drawn(s));
            degrees += d;
            length += l;
        }
        return (degrees, length);
    }

    public static float Length(ReadOnlySpan<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    private static (float Degrees, float Length) Turn(ReadOnlySpan<Vector3> points)
    {
        var turn = 0f;
        for (var i = 2; i < points.Length; i++)
        {
            var a = points[i - 1] - points[i - 2];
            var b = points[i] - points[i - 1];
            if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) continue;
            var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
            turn += MathF.Acos(cos) * 180f / MathF.PI;
        }
        return (turn, Length(points));
    }
}
