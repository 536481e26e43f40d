using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Animation;

/// <summary>
/// The named joints an <see cref="AnimationController"/> drives, each a transform with the bind pose it had
/// when bound. Clips write rotations and offsets relative to that bind pose.
/// </summary>
public sealed class Skeleton
{
    private readonly List<Transform> _joints = new();
    private readonly List<string> _names = new();
    private readonly List<Quaternion> _bindRotations = new();
    private readonly List<Vector3> _bindPositions = new();
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);

    public int JointCount => _joints.Count;

    /// <summary>Counts up whenever a joint is bound, so poses know to resize.</summary>
    public int Version { get; private set; }

    /// <summary>Index of the named joint, or -1.</summary>
    public int IndexOf(string name) => _indices.TryGetValue(name, out var i) ? i : -1;

    public string GetName(int joint) => _names[joint];

    public Transform GetTransform(int joint) => _joints[joint];

    public Quaternion GetBindRotation(int joint) => _bindRotations[joint];

    public Vector3 GetBindPosition(int joint) => _bindPositions[joint];

    /// <summary>
    /// Binds (or rebinds) a joint; the transform's current local pose becomes its bind pose. Returns its index.
    /// </summary>
    public int Bind(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (_indices.TryGetValue(name, out var existing))
        {
            _joints[existing] = transform;
            _bindRotations[existing] = transform.LocalRotation;
            _bindPositions[existing] = transform.LocalPosition;
            Version++;
            return existing;
        }

        var index = _joints.Count;
        _joints.Add(transform);
        _names.Add(name);
        _bindRotations.Add(transform.LocalRotation);
        _bindPositions.Add(transform.LocalPosition);
        _indices.Add(name, index);
        Version++;
        return index;
    }
}
