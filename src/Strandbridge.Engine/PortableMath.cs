using System.Numerics;

namespace Strandbridge.Engine;

/// <summary>
/// The simulation's maths with one result on every CPU. The platform's sin, exp and the like come from the C
/// library (whose answer varies with its version and the CPU features it picks), and the runtime's Lerp and
/// yaw-pitch-roll fuse multiply-adds where the CPU has them. These are built from additions, multiplications,
/// divisions and square roots in double precision, whose results IEEE 754 fixes, so a replay holds anywhere.
/// Drawing may keep the fast forms.
/// </summary>
public static class PortableMath
{
    private const double HalfPi = 1.57079632679489661923;
    private const double PiOver4 = 0.78539816339744830962;
    private const double TwoOverPi = 0.63661977236758134308;

    // pi/2 in two parts: the first has 33 bits, so k * PiOver2Hi is exact for every k a float argument gives.
    private const double PiOver2Hi = 1.57079632673412561417;
    private const double PiOver2Lo = 6.07710050650619224932e-11;
    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double Ln2 = 0.69314718055994530942;
    private const double Log2E = 1.44269504088896340736;

    public static float Sin(float x) => (float)SinD(x);

    public static float Cos(float x) => (float)CosD(x);

    public static (float Sin, float Cos) SinCos(float x)
    {
        SinCosD(x, out var sin, out var cos);
        return ((float)sin, (float)cos);
    }

    public static float Tan(float x)
    {
        if (!float.IsFinite(x)) return float.NaN;
        return (float)(SinD(x) / CosD(x));
    }

    public static float Atan(float x) => (float)AtanD(x);

    public static float Atan2(float y, float x) => (float)Atan2D(y, x);

    public static float Asin(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2D(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    public static float Acos(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2D(Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    public static float Exp(float x) => (float)ExpD(x);

    public static float Log(float x) => (float)LogD(x);

    /// <summary>x to the power y, with the special cases the platform gives for the ones the game meets.</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (y == 1f) return x;
        if (y == 2f) return x * x;
        var integer = MathF.Floor(y) == y;
        if (x == 0f)
        {
            var odd = integer && IsOdd(y);
            if (y > 0f) return odd ? x : 0f;
            return odd && float.IsNegative(x) ? float.NegativeInfinity : float.PositiveInfinity;
        }

        if (x < 0f)
        {
            if (!integer) return float.NaN;
            var magnitude = ExpD(y * LogD(-(double)x));
            return (float)(IsOdd(y) ? -magnitude : magnitude);
        }

        return (float)ExpD(y * LogD(x));
    }

    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        var s = 1f - t;
        return new Vector3(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t);
    }

    /// <summary>Linear blend of rotations the short way round, normalised.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        var s = 1f - t;
        var u = Dot(a, b) >= 0f ? t : -t;
        return Normalize(new Quaternion(a.X * s + b.X * u, a.Y * s + b.Y * u, a.Z * s + b.Z * u, a.W * s + b.W * u));
    }

    /// <summary>Spherical blend the short way round; near-equal rotations blend linearly.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        var cos = Dot(a, b);
        var sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }

        float wa, wb;
        if (cos > 1f - 1e-6f)
        {
            wa = 1f - t;
            wb = sign * t;
        }
        else
        {
            // The angle's sine from cos^2 + sin^2 = 1, and the angle from the half-angle tangent: one atan, no acos.
            double c = cos;
            var sin = Math.Sqrt((1.0 - c) * (1.0 + c));
            var omega = 2.0 * AtanD(sin / (1.0 + c));
            var inverseSin = 1.0 / sin;
            wa = (float)(SlerpSin((1.0 - t) * omega) * inverseSin);
            wb = (float)(sign * SlerpSin(t * omega) * inverseSin);
        }

        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    public static Quaternion CreateFromAxisAngle(Vector3 axis, float angle)
    {
        var (s, c) = SinCos(angle * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Roll about z, then pitch about x, then yaw about y, as the runtime's form of the same name.</summary>
    public static Quaternion CreateFromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = SinCos(roll * 0.5f);
        var (sp, cp) = SinCos(pitch * 0.5f);
        var (sy, cy) = SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    public static float Dot(Quaternion a, Quaternion b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + a.W * b.W);

    public static Quaternion Normalize(Quaternion q)
    {
        var length = MathF.Sqrt(Dot(q, q));
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    // The blend's angles mostly need no reduction: the series alone is enough there.
    private static double SlerpSin(double x) => x > -PiOver4 && x < PiOver4 ? SinKernel(x) : SinD(x);

    private static bool IsOdd(float integer) => MathF.Abs(integer) < 16777216f && ((long)integer & 1) != 0;

    private static double SinD(double x)
    {
        SinCosD(x, out var sin, out _);
        return sin;
    }

    private static double CosD(double x)
    {
        SinCosD(x, out _, out var cos);
        return cos;
    }

    // Both from one reduction, and without branches on the quadrant (which a CPU mispredicts for arguments all
    // round the circle): the quadrant's swap and signs are multiplications by 0, 1 and -1, which are exact.
    private static void SinCosD(double x, out double sin, out double cos)
    {
        if (!double.IsFinite(x))
        {
            sin = cos = double.NaN;
            return;
        }

        // The series would lose the sign of zero.
        if (x == 0.0)
        {
            sin = x;
            cos = 1.0;
            return;
        }

        var r = Reduce(x, out var quadrant);
        var s = SinKernel(r);
        var c = CosKernel(r);
        double swap = quadrant & 1;
        var keep = 1.0 - swap;
        var sinSign = 1.0 - (quadrant & 2);
        var cosSign = 1.0 - ((quadrant + 1) & 2);
        sin = (s * keep + c * swap) * sinSign;
        cos = (c * keep + s * swap) * cosSign;
    }

    // x = k * pi/2 + r with |r| <= pi/4 (a little over for huge x, where a float has no fraction anyway).
    private static double Reduce(double x, out int quadrant)
    {
        var k = Math.Round(x * TwoOverPi);
        quadrant = (int)((long)k & 3);
        return (x - k * PiOver2Hi) - k * PiOver2Lo;
    }

    // Taylor series to the 11th power (12th for the cosine): the rest is below 1e-11 for |r| <= pi/4, far
    // inside what a float result can tell.
    private static double SinKernel(double r)
    {
        var z = r * r;
        var p = -1.0 / 39916800.0;
        p = p * z + 1.0 / 362880.0;
        p = p * z - 1.0 / 5040.0;
        p = p * z + 1.0 / 120.0;
        p = p * z - 1.0 / 6.0;
        return r + r * z * p;
    }

    private static double CosKernel(double r)
    {
        var z = r * r;
        var p = 1.0 / 479001600.0;
        p = p * z - 1.0 / 3628800.0;
        p = p * z + 1.0 / 40320.0;
        p = p * z - 1.0 / 720.0;
        p = p * z + 1.0 / 24.0;
        p = p * z - 0.5;
        return 1.0 + z * p;
    }

    // Half-angle steps bring the argument below 0.2 (three at most for any float), where the series is short.
    private static double AtanD(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (double.IsInfinity(x)) return x > 0 ? HalfPi : -HalfPi;
        var t = x;
        var scale = 1.0;
        while (Math.Abs(t) > 0.2)
        {
            t /= 1.0 + Math.Sqrt(1.0 + t * t);
            scale *= 2.0;
        }

        var z = t * t;
        var p = 1.0 / 23.0;
        p = 1.0 / 21.0 - z * p;
        p = 1.0 / 19.0 - z * p;
        p = 1.0 / 17.0 - z * p;
        p = 1.0 / 15.0 - z * p;
        p = 1.0 / 13.0 - z * p;
        p = 1.0 / 11.0 - z * p;
        p = 1.0 / 9.0 - z * p;
        p = 1.0 / 7.0 - z * p;
        p = 1.0 / 5.0 - z * p;
        p = 1.0 / 3.0 - z * p;
        return scale * (t - t * z * p);
    }

    private static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0.0)
        {
            if (y == 0.0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Math.PI : Math.PI) : y;
            return y > 0 ? HalfPi : -HalfPi;
        }

        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            var ax = double.IsInfinity(x) ? (x > 0 ? 1.0 : -1.0) : 0.0;
            var ay = double.IsInfinity(y) ? (y > 0 ? 1.0 : -1.0) : 0.0;
            if (ax == 0.0) return ay * HalfPi;
            if (ay == 0.0) return ax > 0 ? (double.IsNegative(y) ? -0.0 : 0.0) : (double.IsNegative(y) ? -Math.PI : Math.PI);
            return ay * (ax > 0 ? Math.PI / 4 : 3 * Math.PI / 4);
        }

        // atan2 = 2 atan(y / (|v| + x)) away from the negative x axis, which keeps the argument small.
        var length = Math.Sqrt(x * x + y * y);
        if (x > 0.0) return 2.0 * AtanD(y / (length + x));
        if (y == 0.0) return double.IsNegative(y) ? -Math.PI : Math.PI;
        return 2.0 * AtanD((length - x) / y);
    }

    private static double ExpD(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.0) return double.PositiveInfinity;
        if (x < -745.0) return 0.0;
        var k = Math.Round(x * Log2E);
        var r = (x - k * Ln2Hi) - k * Ln2Lo;

        // |r| <= ln2 / 2: the series to the 14th power is below 1e-17.
        var p = 1.0 / 87178291200.0;
        p = p * r + 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Scale(p, (int)k);
    }

    // p * 2^k in two exact steps, so results below the normal range still come out right.
    private static double Scale(double p, int k)
    {
        if (k > 1000)
        {
            p *= BitConverter.Int64BitsToDouble((long)(1023 + 1000) << 52);
            k -= 1000;
        }
        else if (k < -1000)
        {
            p *= BitConverter.Int64BitsToDouble((long)(1023 - 1000) << 52);
            k += 1000;
        }

        return p * BitConverter.Int64BitsToDouble((long)(1023 + k) << 52);
    }

    private static double LogD(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        var exponent = 0;
        if (x < 2.2250738585072014e-308)
        {
            x *= 18014398509481984.0; // 2^54
            exponent = -54;
        }

        var bits = BitConverter.DoubleToInt64Bits(x);
        exponent += (int)((bits >> 52) & 0x7FF) - 1023;
        var m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.41421356237309504880)
        {
            m *= 0.5;
            exponent++;
        }

        // log m = 2 atanh f with f = (m - 1) / (m + 1), |f| <= 0.172.
        var f = (m - 1.0) / (m + 1.0);
        var z = f * f;
        var p = 1.0 / 23.0;
        p = p * z + 1.0 / 21.0;
        p = p * z + 1.0 / 19.0;
        p = p * z + 1.0 / 17.0;
        p = p * z + 1.0 / 15.0;
        p = p * z + 1.0 / 13.0;
        p = p * z + 1.0 / 11.0;
        p = p * z + 1.0 / 9.0;
        p = p * z + 1.0 / 7.0;
        p = p * z + 1.0 / 5.0;
        p = p * z + 1.0 / 3.0;
        var logM = 2.0 * f + 2.0 * f * z * p;
        return exponent * Ln2 + logM;
    }
}
