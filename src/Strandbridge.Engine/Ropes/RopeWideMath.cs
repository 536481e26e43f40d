/*
 * Supplies the arithmetic, comparisons and mask logic that contact routines call through
 * IRopeLaneMath, applied to a whole Vector of lanes at once. No method branches on a lane:
 * comparisons yield masks, And, AndNot and Not combine them, and Select turns a mask back into a
 * choice between two computed values. The struct holds no state.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The shared contact routines' operations on a row of SIMD lanes; masks are -1 (set) or 0 per lane.</summary>
internal readonly struct RopeWideMath : IRopeLaneMath<Vector<float>, Vector<int>>
{
    public static Vector<float> Zero => Vector<float>.Zero;

    public static Vector<float> One => Vector<float>.One;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Add(Vector<float> a, Vector<float> b) => a + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Subtract(Vector<float> a, Vector<float> b) => a - b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Multiply(Vector<float> a, Vector<float> b) => a * b;

    /// <summary>
    /// A zero divisor does not throw: its lane becomes infinite, or NaN for 0/0, and stays so until
    /// a Select drops it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Divide(Vector<float> a, Vector<float> b) => a / b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Negate(Vector<float> a) => -a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Abs(Vector<float> a) => Vector.Abs(a);

    // Select, not Max: a NaN lane gives zero, as the scalar form does.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> MaxZero(Vector<float> a) => Vector.ConditionalSelect(Vector.GreaterThan(a, Vector<float>.Zero), a, Vector<float>.Zero);

    /// <summary>
    /// A negative lane gives NaN, while passing it through MaxZero first gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Sqrt(Vector<float> a) => Vector.SquareRoot(a);

    /// <summary>
    /// A NaN on either side leaves the lane clear, so Not of this mask also sets NaN lanes, unlike
    /// LessThan.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<int> GreaterThan(Vector<float> a, Vector<float> b) => Vector.GreaterThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<int> GreaterThanOrEqual(Vector<float> a, Vector<float> b) => Vector.GreaterThanOrEqual(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<int> LessThan(Vector<float> a, Vector<float> b) => Vector.LessThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<int> And(Vector<int> a, Vector<int> b) => a & b;

    /// <summary>
    /// Order matters: a = -1 with b = 0 stays -1, while a = 0 with b = -1 gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<int> AndNot(Vector<int> a, Vector<int> b) => a & ~b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<int> Not(Vector<int> a) => ~a;

    /// <summary>
    /// Picks bit by bit, so a mask lane other than -1 or 0 would mix the bits of both values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Select(Vector<int> mask, Vector<float> a, Vector<float> b) => Vector.ConditionalSelect(mask, a, b);
}
