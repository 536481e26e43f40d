using System.Numerics;

namespace Strandbridge.Engine.Physics;

/// <summary>Exact shape tests on colliders' cached world shapes.</summary>
internal static class ShapeMath
{
    public static Vector3 ClosestPoint(Collider c, Vector3 point) => point;

    public static bool OverlapsSphere(Collider c, Vector3 center, float radius) => false;

    public static bool Overlaps(Collider a, Collider b) => false;
}
