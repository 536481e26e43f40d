/*
 * Checks PortableMath in three ways: against the double-precision library over random arguments,
 * against a table of special values, and against the runtime's quaternion and vector forms.
 * Functions and Edges feed the two theories, and the rotation test draws its own inputs. The two
 * random tests use fixed seeds, so a failure repeats with the same arguments. Accuracy is judged
 * on float bit patterns for the scalar functions and by distance, under 1e-5, for rotations and
 * vectors.
 */
using System.Numerics;

namespace Strandbridge.Engine.Tests;

public sealed class PortableMathTests
{
    /// <summary>
    /// A row holds the function's name and the range x is drawn from. For pow that is the base
    /// before its sign is dropped, and for atan2 it is the second argument. The tan range stops at
    /// 1.5, short of the pole at about 1.5708.
    /// </summary>
    public static IEnumerable<object[]> Functions()
    {
        yield return new object[] { "sin", -200f, 200f };
        yield return new object[] { "cos", -200f, 200f };
        yield return new object[] { "tan", -1.5f, 1.5f };
        yield return new object[] { "atan", -60f, 60f };
        yield return new object[] { "asin", -1f, 1f };
        yield return new object[] { "acos", -1f, 1f };
        // The top stays below ln(float.MaxValue), about 88.7, so results are finite; the bottom
        // reaches subnormal results, as exp(-100) is about 3.8e-44.
        yield return new object[] { "exp", -100f, 88f };
        yield return new object[] { "log", 1e-30f, 1e6f };
        yield return new object[] { "pow", -8f, 8f };
        yield return new object[] { "atan2", -8f, 8f };
    }

    // Against the double-precision library rounded to float: within one unit in the last place everywhere.
    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_is_within_one_ulp_of_the_exact_value(string name, float low, float high)
    {
        var random = new Random(17);
        var worst = 0L;
        for (var i = 0; i < 20000; i++)
        {
            var x = (float)(low + (high - low) * random.NextDouble());
            // Drawn even for functions that ignore it, so the random sequence advances alike in
            // each case. It lies between -3 and 3.
            var y = (float)(random.NextDouble() * 6.0 - 3.0);
            // The pow base loses its sign because a negative base with a fractional exponent gives
            // NaN. The default arm serves atan2.
            var (mine, exact) = name switch
            {
                "sin" => (PortableMath.Sin(x), (float)Math.Sin(x)),
                "cos" => (PortableMath.Cos(x), (float)Math.Cos(x)),
                "tan" => (PortableMath.Tan(x), (float)Math.Tan(x)),
                "atan" => (PortableMath.Atan(x), (float)Math.Atan(x)),
                "asin" => (PortableMath.Asin(x), (float)Math.Asin(x)),
                "acos" => (PortableMath.Acos(x), (float)Math.Acos(x)),
                "exp" => (PortableMath.Exp(x), (float)Math.Exp(x)),
                "log" => (PortableMath.Log(x), (float)Math.Log(x)),
                "pow" => (PortableMath.Pow(MathF.Abs(x), y), (float)Math.Pow(MathF.Abs(x), y)),
                _ => (PortableMath.Atan2(y, x), (float)Math.Atan2(y, x)),
            };
            // Neighbouring floats of one sign have neighbouring bit patterns, so the difference
            // counts units in the last place: 1f is 0x3F800000 and the next float 0x3F800001,
            // distance 1. Widening to long first keeps values of opposite sign from overflowing
            // the subtraction.
            worst = Math.Max(worst, Math.Abs((long)BitConverter.SingleToInt32Bits(mine) - BitConverter.SingleToInt32Bits(exact)));
        }

        Assert.InRange(worst, 0, 1);
    }

    /// <summary>
    /// A row holds a label, the computed value and the expected one. PortableMath runs while the
    /// rows are enumerated; the theory only compares.
    /// </summary>
    public static IEnumerable<object[]> Edges()
    {
        yield return new object[] { "atan2(+0, +0)", PortableMath.Atan2(0f, 0f), 0f };
        yield return new object[] { "atan2(-0, +0)", PortableMath.Atan2(-0f, 0f), -0f };
        yield return new object[] { "atan2(+0, -0)", PortableMath.Atan2(0f, -0f), MathF.PI };
        yield return new object[] { "atan2(-0, -1)", PortableMath.Atan2(-0f, -1f), -MathF.PI };
        yield return new object[] { "atan2(1, 0)", PortableMath.Atan2(1f, 0f), MathF.PI / 2f };
        yield return new object[] { "atan2(inf, -inf)", PortableMath.Atan2(float.PositiveInfinity, float.NegativeInfinity), 3f * MathF.PI / 4f };
        yield return new object[] { "pow(-2, 3)", PortableMath.Pow(-2f, 3f), -8f };
        yield return new object[] { "pow(-2, 0.5)", PortableMath.Pow(-2f, 0.5f), float.NaN };
        yield return new object[] { "pow(0, -1)", PortableMath.Pow(0f, -1f), float.PositiveInfinity };
        // An odd integer exponent keeps the sign of the zero, hence negative infinity here.
        yield return new object[] { "pow(-0, -3)", PortableMath.Pow(-0f, -3f), float.NegativeInfinity };
        yield return new object[] { "pow(NaN, 0)", PortableMath.Pow(float.NaN, 0f), 1f };
        yield return new object[] { "pow(2, 10)", PortableMath.Pow(2f, 10f), 1024f };
        yield return new object[] { "exp(0)", PortableMath.Exp(0f), 1f };
        yield return new object[] { "exp(100)", PortableMath.Exp(100f), float.PositiveInfinity };
        yield return new object[] { "exp(-200)", PortableMath.Exp(-200f), 0f };
        yield return new object[] { "log(0)", PortableMath.Log(0f), float.NegativeInfinity };
        yield return new object[] { "log(-1)", PortableMath.Log(-1f), float.NaN };
        // float.Epsilon is the smallest subnormal, 2^-149, whose logarithm is about -103.28.
        yield return new object[] { "log(smallest)", PortableMath.Log(float.Epsilon), (float)Math.Log(float.Epsilon) };
        yield return new object[] { "sin(inf)", PortableMath.Sin(float.PositiveInfinity), float.NaN };
        yield return new object[] { "sin(-0)", PortableMath.Sin(-0f), -0f };
        yield return new object[] { "acos(1.5)", PortableMath.Acos(1.5f), float.NaN };
        // The end must be hit exactly; a form such as a + (b - a) * t can miss it by rounding.
        yield return new object[] { "lerp at 1", PortableMath.Lerp(3f, 7.1f, 1f), 7.1f };
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Special_values_come_out_as_the_platform_gives_them(string what, float got, float expected)
    {
        // Comparing bits tells -0 from +0, which == would not. NaNs are matched separately because
        // their bit patterns can differ.
        Assert.True(BitConverter.SingleToInt32Bits(got) == BitConverter.SingleToInt32Bits(expected) || (float.IsNaN(got) && float.IsNaN(expected)),
            $"{what}: {got}, expected {expected}");
    }

    [Fact]
    public void Rotations_agree_with_the_runtime_forms_to_rounding()
    {
        var random = new Random(5);
        // Gives a value from -1 to 1 and advances the shared generator, so adding or reordering
        // calls changes the inputs that follow.
        float R() => (float)(random.NextDouble() * 2.0 - 1.0);
        for (var i = 0; i < 2000; i++)
        {
            var a = Quaternion.Normalize(new Quaternion(R(), R(), R(), R()));
            var b = Quaternion.Normalize(new Quaternion(R(), R(), R(), R()));
            var t = (float)random.NextDouble();
            var axis = Vector3.Normalize(new Vector3(R(), R(), R()));
            Close(Quaternion.Slerp(a, b, t), PortableMath.Slerp(a, b, t));
            Close(Quaternion.Lerp(a, b, t), PortableMath.Lerp(a, b, t));
            // Angles reach 4 radians either way, past half a turn.
            var (yaw, pitch, roll) = (R() * 4f, R() * 4f, R() * 4f);
            Close(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), PortableMath.CreateFromYawPitchRoll(yaw, pitch, roll));
            Close(Quaternion.CreateFromAxisAngle(axis, t * 7f), PortableMath.CreateFromAxisAngle(axis, t * 7f));
            // Sharing one reduction must not change either result.
            var angle = R() * 40f;
            Assert.Equal((PortableMath.Sin(angle), PortableMath.Cos(angle)), PortableMath.SinCos(angle));
            var v = Vector3.Lerp(axis, -axis * 3f, t) - PortableMath.Lerp(axis, -axis * 3f, t);
            Assert.True(v.Length() < 1e-5f);
        }
    }

    /// <summary>
    /// Compares components, not orientations: q and -q are the same rotation but lie 2 apart and
    /// fail here, so the sign has to match too.
    /// </summary>
    private static void Close(Quaternion expected, Quaternion got)
    {
        Assert.True((expected - got).Length() < 1e-5f, $"{expected} against {got}");
    }
}
