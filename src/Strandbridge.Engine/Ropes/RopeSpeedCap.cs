using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The one speed cap of the rope solvers, for one particle and for a row of lanes: a velocity (or a move) longer
/// than the cap is scaled down to it, by the same division and square root either way, so both paths round alike.
/// </summary>
internal static class RopeSpeedCap
{
    /// <summary>
    /// <paramref name="v"/> cut to length <paramref name="max"/> when its squared length
    /// <paramref name="lengthSquared"/> is above <paramref name="maxSquared"/>, counting the cut in <paramref name="hits"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Apply(Vector3 v, float lengthSquared, float max, float maxSquared, ref int hits)
    {
        if (!(lengthSquared > maxSquared)) return v;
        hits++;
        return v * (max / MathF.Sqrt(lengthSquared));
    }

    /// <summary>The same for the lanes in <paramref name="lanes"/>; each cut lane adds one to its <paramref name="hits"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WideVector3 Apply(WideVector3 v, Vector<float> lengthSquared, Vector<float> max, Vector<float> maxSquared,
        Vector<int> lanes, ref Vector<float> hits)
    {
        var capped = Vector.GreaterThan(lengthSquared, maxSquared) & lanes;
        if (Vector.EqualsAll(capped, Vector<int>.Zero)) return v;
        hits -= Vector.ConvertToSingle(capped);
        return WideVector3.Select(capped, v * (max / Vector.SquareRoot(lengthSquared)), v);
    }
}
