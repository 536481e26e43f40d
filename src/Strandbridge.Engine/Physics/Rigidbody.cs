using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>A body the physics world moves by its velocity each fixed step (unless kinematic).</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }

    /// <summary>Moved only through its transform; never pushed.</summary>
    public bool IsKinematic { get; set; }
}
