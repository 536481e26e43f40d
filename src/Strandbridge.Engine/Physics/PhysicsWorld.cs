using System.Numerics;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// Moves rigid bodies, resolves solid contacts and tracks trigger pairs, once per fixed step. The host calls
/// <see cref="Step"/> after every component's <c>OnPhysicsStep</c>, then <see cref="DeliverNotifications"/>;
/// queries may be made from any hook on the main thread.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    internal PhysicsWorld(GameHost host) => _host = host;

    internal GameHost Host => _host;

    /// <summary>Colliders currently tracked (enabled on active, living objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies currently tracked.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Moves bodies and finds overlaps; notifications wait for <see cref="DeliverNotifications"/>.</summary>
    public void Step(float dt)
    {
    }

    /// <summary>
    /// Calls <c>OnExitTrigger</c>, then <c>OnEnterTrigger</c>, for the pairs the last step found, ordered by the
    /// colliders' registration; the earlier-registered side is called first. Each handler call is one unit of
    /// work (an exception is logged, the rest go on); calls to a destroyed object or a collider switched off in
    /// the meantime are skipped.
    /// </summary>
    public void DeliverNotifications()
    {
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders touching the sphere, in registration order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        return 0;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; a ray starting inside a shape does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        return false;
    }

    internal void Register(Collider collider)
    {
    }

    internal void Unregister(Collider collider)
    {
    }

    internal void Register(Rigidbody body)
    {
    }

    internal void Unregister(Rigidbody body)
    {
    }

    internal void Clear()
    {
    }
}
