using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Maps the game's left-handed world (+x right, +y up, +z forward) onto raylib's right-handed one by
/// mirroring x, so that the player's right stays on the right of the screen. A mirror is not a rotation:
/// every point, direction, rotation and matrix that crosses into raylib goes through here, so meshes are
/// never drawn with a negative-determinant matrix and their winding stays as authored.
/// </summary>
public static class WorldMirror
{
    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>Directions mirror exactly like points (the map is linear).</summary>
    public static Vector3 Direction(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>
    /// Conjugates a rotation by the mirror: mirror * R * mirror. The axis of a rotation is a pseudo-vector,
    /// so it picks up the mirror's determinant (-1) as well: (x, y, z, w) becomes (x, -y, -z, w).
    /// </summary>
    public static Quaternion Rotation(Quaternion world) => new(world.X, -world.Y, -world.Z, world.W);

    /// <summary>
    /// A raylib model matrix (raylib layout, that is, transposed from System.Numerics) for an object with
    /// this world pose. Scale stays as it is: a diagonal scale commutes with the mirror.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vector3 worldPosition, Quaternion worldRotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(Rotation(worldRotation))
            * Matrix4x4.CreateTranslation(Point(worldPosition));
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// A raylib model matrix for a full System.Numerics world matrix (row vectors, as the engine keeps them):
    /// mirror * W * mirror, transposed into raylib's layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 worldMatrix)
    {
        var m = worldMatrix;
        // Negating row 0 and column 0 is mirror * W * mirror; M11 flips twice and keeps its sign.
        m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>A perspective camera looking from one world point at another, with world up.</summary>
    public static Camera3D Camera(Vector3 worldPosition, Vector3 worldTarget, float fovYDegrees)
        => new(Point(worldPosition), Point(worldTarget), Vector3.UnitY, fovYDegrees, CameraProjection.Perspective);

    /// <summary>
    /// A perspective camera at a world pose: it looks along the rotated +z and keeps the rotated +y up,
    /// as the game's cameras are posed.
    /// </summary>
    public static Camera3D Camera(Vector3 worldPosition, Quaternion worldRotation, float fovYDegrees)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, worldRotation);
        var up = Vector3.Transform(Vector3.UnitY, worldRotation);
        return new Camera3D(Point(worldPosition), Point(worldPosition + forward), Direction(up), fovYDegrees,
            CameraProjection.Perspective);
    }
}
