using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A row of three-component values across the SIMD lanes: x, y and z of one particle of every rope in a lane
/// group. The operators do per component what <see cref="Vector3"/> does for one rope, in the same order, so a
/// kernel written with them rounds exactly as the scalar solver.
/// </summary>
internal readonly struct WideVector3
{
    public readonly Vector<float> X;
    public readonly Vector<float> Y;
    public readonly Vector<float> Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public WideVector3(Vector<float> x, Vector<float> y, Vector<float> z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>The same value in every lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public WideVector3(Vector3 value)
        : this(new Vector<float>(value.X), new Vector<float>(value.Y), new Vector<float>(value.Z))
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 operator +(WideVector3 a, WideVector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 operator -(WideVector3 a, WideVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 operator *(WideVector3 a, Vector<float> s) => new(a.X * s, a.Y * s, a.Z * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 operator *(WideVector3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);

    /// <summary>x, then y, then z summed, as <see cref="RopeColliderDistance.Dot"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Dot(WideVector3 a, WideVector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>Per lane: <paramref name="a"/> where the mask is set, else <paramref name="b"/>, bit for bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 Select(Vector<int> mask, WideVector3 a, WideVector3 b) => new(
        Vector.ConditionalSelect(mask, a.X, b.X),
        Vector.ConditionalSelect(mask, a.Y, b.Y),
        Vector.ConditionalSelect(mask, a.Z, b.Z));

    /// <summary>Components below <see cref="RopeSolver.TinyValue"/> in size made zero, as the scalar solver's flush.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 FlushTiny(WideVector3 a)
    {
        var tiny = new Vector<float>(RopeSolver.TinyValue);
        var zero = Vector<float>.Zero;
        return new WideVector3(
            Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(a.X), tiny), zero, a.X),
            Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(a.Y), tiny), zero, a.Y),
            Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(a.Z), tiny), zero, a.Z));
    }
}
