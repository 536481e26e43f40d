using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, solid or a trigger volume. It follows its transform, however the
/// transform is moved. Switching it off (or deactivating or destroying its object) drops its trigger pairs
/// without exit calls.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);
}
