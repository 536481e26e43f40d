/*
 * Supplies plain float arithmetic, with bool as the mask, to routines written against
 * IRopeLaneMath, so one contact formula can run on a single value. It holds no state; callers
 * reach the static members through the type argument.
 */
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The shared contact routines' operations on one float.</summary>
internal readonly struct RopeScalarMath : IRopeLaneMath<float, bool>
{
    public static float Zero => 0f;

    public static float One => 1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Add(float a, float b) => a + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Subtract(float a, float b) => a - b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Multiply(float a, float b) => a * b;

    /// <summary>
    /// Float division does not throw: 1 / 0 gives infinity and 0 / 0 gives NaN, which a caller can
    /// drop afterwards with Select.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Divide(float a, float b) => a / b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Negate(float a) => -a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Abs(float a) => MathF.Abs(a);

    /// <summary>
    /// NaN fails the comparison and so becomes 0, where MathF.Max would pass it on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float MaxZero(float a) => a > 0f ? a : 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sqrt(float a) => MathF.Sqrt(a);

    /// <summary>
    /// False when either side is NaN, so Not of this is not the same as less-than-or-equal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool GreaterThan(float a, float b) => a > b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool GreaterThanOrEqual(float a, float b) => a >= b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool LessThan(float a, float b) => a < b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool And(bool a, bool b) => a & b;

    /// <summary>
    /// The second operand is the negated one: (true, false) gives true.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AndNot(bool a, bool b) => a & !b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Not(bool a) => !a;

    /// <summary>
    /// Both a and b are computed before the call; the mask only picks between them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Select(bool mask, float a, float b) => mask ? a : b;
}
