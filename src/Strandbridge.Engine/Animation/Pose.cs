using System.Numerics;

namespace Strandbridge.Engine.Animation;

/// <summary>
/// One pose of a <see cref="Skeleton"/>: per joint a local rotation and offset relative to the bind pose
/// (identity and zero mean "as bound"). Clips write into it; the controller blends poses and applies the
/// result as local rotation = bind rotation x pose rotation, local position = bind position + offset.
/// Writes to an unknown joint name or index are ignored, so one clip can serve figures with fewer joints.
/// </summary>
public sealed class Pose
{
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private Vector3[] _offsets = Array.Empty<Vector3>();
    private int _version = -1;

    public Pose(Skeleton skeleton)
    {
        Skeleton = skeleton;
        EnsureSize();
    }

    public Skeleton Skeleton { get; }

    public int JointCount => _rotations.Length;

    /// <summary>Index of the named joint, or -1.</summary>
    public int IndexOf(string joint) => Skeleton.IndexOf(joint);

    public void SetRotation(int joint, Quaternion rotation)
    {
        if ((uint)joint < (uint)_rotations.Length) _rotations[joint] = rotation;
    }

    public void SetRotation(string joint, Quaternion rotation) => SetRotation(Skeleton.IndexOf(joint), rotation);

    /// <summary>Rotation from Euler degrees, applied z, then x, then y (the world's convention).</summary>
    public void SetEuler(int joint, float x, float y, float z) => SetRotation(joint, MathUtil.FromEulerDegrees(x, y, z));

    public void SetEuler(string joint, float x, float y, float z) => SetEuler(Skeleton.IndexOf(joint), x, y, z);

    public void SetOffset(int joint, Vector3 offset)
    {
        if ((uint)joint < (uint)_offsets.Length) _offsets[joint] = offset;
    }

    public void SetOffset(string joint, Vector3 offset) => SetOffset(Skeleton.IndexOf(joint), offset);

    public Quaternion GetRotation(int joint) => (uint)joint < (uint)_rotations.Length ? _rotations[joint] : Quaternion.Identity;

    public Vector3 GetOffset(int joint) => (uint)joint < (uint)_offsets.Length ? _offsets[joint] : Vector3.Zero;

    /// <summary>Back to the bind pose (identity rotations, zero offsets), resizing if joints were bound since.</summary>
    public void Reset()
    {
        EnsureSize();
        Array.Fill(_rotations, Quaternion.Identity);
        Array.Clear(_offsets);
    }

    /// <summary>Copies another pose of the same skeleton.</summary>
    public void CopyFrom(Pose other)
    {
        EnsureSize();
        var n = Math.Min(_rotations.Length, other._rotations.Length);
        Array.Copy(other._rotations, _rotations, n);
        Array.Copy(other._offsets, _offsets, n);
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="t"/> (0 keeps this, 1 gives other): slerp and lerp per joint.</summary>
    public void BlendTowards(Pose other, float t)
    {
        if (t <= 0f) return;
        if (t >= 1f)
        {
            CopyFrom(other);
            return;
        }

        var n = Math.Min(_rotations.Length, other._rotations.Length);
        for (var i = 0; i < n; i++)
        {
            _rotations[i] = PortableMath.Slerp(_rotations[i], other._rotations[i], t);
            _offsets[i] = PortableMath.Lerp(_offsets[i], other._offsets[i], t);
        }
    }

    internal void EnsureSize()
    {
        if (_version == Skeleton.Version && _rotations.Length == Skeleton.JointCount) return;
        var n = Skeleton.JointCount;
        var oldLength = _rotations.Length;
        Array.Resize(ref _rotations, n);
        Array.Resize(ref _offsets, n);
        for (var i = oldLength; i < n; i++) _rotations[i] = Quaternion.Identity;
        _version = Skeleton.Version;
    }
}
