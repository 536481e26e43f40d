using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// A body the physics world moves. Its colliders are the colliders on its object and its children (down to
/// any child with a body of its own). Each fixed step a non-kinematic body moves by <see cref="Velocity"/>
/// (no gravity), is pushed sideways out of solid colliders (sliding along them) and kept apart from other
/// bodies. A kinematic body moves only when its transform is moved and is never pushed. Velocity is the
/// game's: the world never changes it.
/// </summary>
public sealed class Rigidbody : Component
{
    internal readonly List<Collider> Colliders = new();
    internal int RegistrationId = -1;
    internal float SubstepLength;
    internal bool HasSolid;

    public Vector3 Velocity { get; set; }

    /// <summary>Moved only through its transform; never pushed.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Whether the physics world currently moves this body (enabled on an active, living object).</summary>
    public bool IsRegistered => RegistrationId >= 0;

    protected override void OnActivate() => Host.Physics.Register(this);

    protected override void OnDeactivate() => Host.Physics.Unregister(this);
}
