using System.Numerics;
using Strandbridge.Engine;

namespace Strandbridge.Game.Autopilot;

/// <summary>Flat (x, z) geometry the bots steer by.</summary>
public static class BotMath
{
    /// <summary>Closer than this to a point counts as there.</summary>
    public const float ArrivalDistance = 0.45f;

    /// <summary>The unit direction from one point to another on the floor; zero within half the arrival distance.</summary>
    public static Vector2 Toward(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        return d.LengthSquared() <= ArrivalDistance * ArrivalDistance * 0.25f ? Vector2.Zero : Normalize(d);
    }

    public static Vector2 Normalize(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary><paramref name="v"/> turned by <paramref name="radians"/> about the vertical.</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = PortableMath.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
