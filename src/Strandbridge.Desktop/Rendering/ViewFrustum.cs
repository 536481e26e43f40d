using System.Numerics;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The volume a perspective camera sees, in the game's world, for skipping objects that cannot show: a
/// level is long and the camera sees only a stretch of it. The test is conservative (a sphere touching
/// the volume counts as inside).
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Quaternion _inverse;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _far;

    /// <param name="eye">Where the camera stands, in world units.</param>
    /// <param name="rotation">The camera's world rotation; it looks along the rotated +z.</param>
    /// <param name="fovYDegrees">Vertical field of view.</param>
    /// <param name="aspect">Width over height of the view.</param>
    /// <param name="far">Distance beyond which nothing is drawn.</param>
    public ViewFrustum(Vector3 eye, Quaternion rotation, float fovYDegrees, float aspect, float far)
    {
        _eye = eye;
        _inverse = Quaternion.Inverse(Quaternion.Normalize(rotation));
        _tanY = MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * MathF.Max(aspect, 1e-3f);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _far = far;
    }

    /// <summary>Whether a sphere may be seen: false only when it is wholly outside the volume.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - _eye, _inverse); // +z ahead, +x right, +y up
        if (local.Z < -radius || local.Z > _far + radius) return false;
        // distance outside each side plane, measured perpendicular to the plane
        if ((MathF.Abs(local.X) - local.Z * _tanX) > radius * _secX) return false;
        if ((MathF.Abs(local.Y) - local.Z * _tanY) > radius * _secY) return false;
        return true;
    }
}
