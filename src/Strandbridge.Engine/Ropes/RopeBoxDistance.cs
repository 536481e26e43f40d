using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The one box distance of the rope solvers, in the box's own frame: the signed distance from its surface
/// (positive outside) and the outward normal, outside or through the nearest face inside. Written once over
/// <see cref="IRopeLaneMath{T, TMask}"/>, so the scalar solver and the lanes compute it alike.
/// </summary>
internal static class RopeBoxDistance
{
    /// <summary>For one point <paramref name="d"/> relative to the centre of a box of half size <paramref name="e"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Vector3 d, Vector3 e, out Vector3 normal)
    {
        var distance = Evaluate<RopeScalarMath, float, bool>(d.X, d.Y, d.Z, e.X, e.Y, e.Z, out var nx, out var ny, out var nz);
        normal = new Vector3(nx, ny, nz);
        return distance;
    }

    /// <summary>The same for a row of lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Evaluate(WideVector3 d, WideVector3 e, out WideVector3 normal)
    {
        var distance = Evaluate<RopeWideMath, Vector<float>, Vector<int>>(d.X, d.Y, d.Z, e.X, e.Y, e.Z, out var nx, out var ny, out var nz);
        normal = new WideVector3(nx, ny, nz);
        return distance;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T Evaluate<TMath, T, TMask>(T dx, T dy, T dz, T ex, T ey, T ez, out T nx, out T ny, out T nz)
        where TMath : IRopeLaneMath<T, TMask>
    {
        var zero = TMath.Zero;
        var one = TMath.One;
        var qx = TMath.Subtract(TMath.Abs(dx), ex);
        var qy = TMath.Subtract(TMath.Abs(dy), ey);
        var qz = TMath.Subtract(TMath.Abs(dz), ez);
        var ox = TMath.MaxZero(qx);
        var oy = TMath.MaxZero(qy);
        var oz = TMath.MaxZero(qz);
        var outsideLength = TMath.Sqrt(TMath.Add(TMath.Add(TMath.Multiply(ox, ox), TMath.Multiply(oy, oy)), TMath.Multiply(oz, oz)));
        var outside = TMath.GreaterThan(outsideLength, zero);
        var inverse = TMath.Divide(one, outsideLength);
        var negX = TMath.LessThan(dx, zero);
        var negY = TMath.LessThan(dy, zero);
        var negZ = TMath.LessThan(dz, zero);
        // The face inside: x before y before z where they tie.
        var useX = TMath.And(TMath.GreaterThanOrEqual(qx, qy), TMath.GreaterThanOrEqual(qx, qz));
        var useY = TMath.AndNot(TMath.GreaterThanOrEqual(qy, qz), useX);
        var useZ = TMath.AndNot(TMath.Not(useX), useY);
        var minusOne = TMath.Negate(one);
        nx = TMath.Select(outside, TMath.Multiply(TMath.Select(negX, TMath.Negate(ox), ox), inverse),
            TMath.Select(useX, TMath.Select(negX, minusOne, one), zero));
        ny = TMath.Select(outside, TMath.Multiply(TMath.Select(negY, TMath.Negate(oy), oy), inverse),
            TMath.Select(useY, TMath.Select(negY, minusOne, one), zero));
        nz = TMath.Select(outside, TMath.Multiply(TMath.Select(negZ, TMath.Negate(oz), oz), inverse),
            TMath.Select(useZ, TMath.Select(negZ, minusOne, one), zero));
        var faceDistance = TMath.Select(useX, qx, TMath.Select(useY, qy, qz));
        return TMath.Select(outside, outsideLength, faceDistance);
    }
}
