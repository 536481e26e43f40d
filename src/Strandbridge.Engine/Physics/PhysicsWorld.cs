using System.Numerics;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// Moves rigid bodies, resolves solid contacts and tracks trigger pairs, once per fixed step. The host calls
/// <see cref="Step"/> after every component's <c>OnPhysicsStep</c>, then <see cref="DeliverNotifications"/>;
/// queries may be made from any hook on the main thread. Colliders and bodies register themselves when
/// switched on and leave when switched off, deactivated or destroyed.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Edge of a broad-phase ground cell, in world units: a few character widths.</summary>
    public const float CellSize = 4f;

    private readonly GameHost _host;
    // Registration order, with holes where colliders left since the last step: removing from the middle
    // would cost the whole list each time, and a level switching thousands off at once would take minutes.
    private readonly List<Collider?> _colliders = new();
    private int _holes;
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly BroadPhaseGrid _grid = new(CellSize);
    private readonly BodyMover _mover;
    private readonly TriggerTracker _triggers;
    private int _nextId;
    private int _bodiesVersion;
    private bool _destroyedSinceSync = true;

    // Still colliders whose pose or shape changed since the last pass; while nothing else changed, a pass reads
    // only these and the colliders of bodies (a level has thousands of still ones).
    private readonly List<Collider> _changed = new();
    private bool _listChanged = true;
    private int _syncedBodiesVersion = -1;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _mover = new BodyMover(_grid);
        _triggers = new TriggerTracker(_grid, host.Log);
    }

    internal GameHost Host => _host;

    /// <summary>Colliders currently tracked (enabled on active objects).</summary>
    public int ColliderCount => _colliders.Count - _holes;

    /// <summary>Rigid bodies currently tracked.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger pairs currently overlapping.</summary>
    public int TriggerPairCount => _triggers.PairCount;

    /// <summary>
    /// One fixed step: bodies move by velocity × <paramref name="dt"/> and are pushed out of solid colliders
    /// and apart; then trigger overlaps are compared with the last step's. Nothing is called here; enters and
    /// exits wait for <see cref="DeliverNotifications"/>.
    /// </summary>
    public void Step(float dt)
    {
        Sync();
        if (dt > 0f && float.IsFinite(dt)) _mover.Move(_bodies, dt);
        _triggers.Update(_bodyColliders);
    }

    /// <summary>
    /// Calls <c>OnExitTrigger</c>, then <c>OnEnterTrigger</c>, for the pairs the last step found, ordered by the
    /// colliders' registration; in each pair the earlier-registered collider's object is called first. Both
    /// objects' enabled components get the call with the other collider. Each call is one unit of work (an
    /// exception is logged, the rest go on). Calls to a destroyed object are skipped; once either collider has
    /// been switched off, the pair's remaining calls are dropped.
    /// </summary>
    public void DeliverNotifications() => _triggers.Deliver();

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders touching the sphere, in registration order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (!MathUtil.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        var box = Aabb.FromCenterExtents(center, new Vector3(radius));
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null || (!includeTriggers && c.IsTrigger) || c.SceneObject.IsDestroyed) continue;
            c.RefreshShape();
            if (c.WorldBounds.Overlaps(box) && ShapeMath.OverlapsSphere(c, center, radius)) results.Add(c);
        }

        return results.Count;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that starts inside a
    /// shape does not hit that shape.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var dir = MathUtil.Normalized(direction);
        if (dir == Vector3.Zero || !MathUtil.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null || (!includeTriggers && c.IsTrigger) || c.SceneObject.IsDestroyed) continue;
            c.RefreshShape();
            if (!ShapeMath.RayHitsAabb(c.WorldBounds, origin, dir, bestDistance)) continue;
            if (!ShapeMath.Raycast(c, origin, dir, bestDistance, out var distance, out var normal)) continue;
            if (best != null && distance >= bestDistance) continue;
            best = c;
            bestDistance = distance;
            bestNormal = normal;
        }

        if (best == null) return false;
        hit = new RaycastHit(best, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    /// <summary>
    /// Sizes the broad phase and the lists of a step for every collider of the active scene, switched-off ones
    /// included (stages and pick-ups shown later): colliders joining or moving in play then grow nothing.
    /// </summary>
    public void ReserveColliders()
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene == null) return;
        var colliders = new List<Collider>();
        scene.FindComponents(colliders, includeInactive: true);
        var count = colliders.Count;
        _colliders.EnsureCapacity(_colliders.Count + count);
        _changed.EnsureCapacity(count);
        _bodyColliders.EnsureCapacity(count);
        _grid.Plan(colliders);
        _mover.Reserve(count);
        _triggers.Reserve(count);
    }

    /// <summary>An object was destroyed: the next pass looks for destroyed colliders.</summary>
    internal void NoteDestroyed() => _destroyedSinceSync = true;

    /// <summary>A registered collider's pose or shape may have changed: the next pass refreshes it.</summary>
    internal void NoteChanged(Collider collider)
    {
        if (collider.InChangedList) return;
        collider.InChangedList = true;
        _changed.Add(collider);
    }

    internal void Register(Collider collider)
    {
        if (collider.RegistrationId >= 0) return;
        collider.RegistrationId = _nextId++;
        collider.Body = null;
        collider.BodyResolvedAt = -1;
        collider.ListSlot = _colliders.Count;
        _colliders.Add(collider);
        _listChanged = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.RegistrationId < 0) return;
        Forget(collider);
        _colliders[collider.ListSlot] = null;
        collider.ListSlot = -1;
        _holes++;
        _listChanged = true;
        // The body list is rebuilt at every step before it is read, so it can keep a stale entry till then.
        collider.Body?.Colliders.Remove(collider);
        collider.Body = null;
    }

    internal void Register(Rigidbody body)
    {
        if (body.RegistrationId >= 0) return;
        body.RegistrationId = _nextId++;
        _bodies.Add(body);
        _bodiesVersion++;
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.RegistrationId < 0) return;
        body.RegistrationId = -1;
        body.Colliders.Clear();
        _bodies.Remove(body);
        _bodiesVersion++;
    }

    internal void Clear()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null) continue;
            c.RegistrationId = -1;
            c.ListSlot = -1;
            c.Body = null;
            c.InGrid = false;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].RegistrationId = -1;
            _bodies[i].Colliders.Clear();
        }

        _colliders.Clear();
        _holes = 0;
        _bodyColliders.Clear();
        ClearChanged();
        _listChanged = true;
        _bodies.Clear();
        _grid.Clear();
        _triggers.Clear();
    }

    private void Forget(Collider collider)
    {
        _triggers.DropPairs(collider);
        _grid.Remove(collider);
        collider.RegistrationId = -1;
    }

    /// <summary>
    /// Brings every collider's world shape, body and grid cells up to date, and drops what was destroyed
    /// this frame (destroying is deferred, but a destroyed object already counts as gone).
    /// </summary>
    private void Sync()
    {
        var write = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.SceneObject.IsDestroyed)
            {
                body.RegistrationId = -1;
                body.Colliders.Clear();
                _bodiesVersion++;
                continue;
            }

            body.Colliders.Clear();
            body.HasSolid = false;
            body.SubstepLength = float.MaxValue;
            _bodies[write++] = body;
        }

        if (write < _bodies.Count) _bodies.RemoveRange(write, _bodies.Count - write);
        if (TrySyncChanged()) return;

        write = 0;
        _bodyColliders.Clear();
        // Only a destroy since the last pass can have left a destroyed collider here, and only a hole needs the
        // list moved up: without them the pass reads nothing but the colliders themselves.
        var checkDestroyed = _destroyedSinceSync;
        _destroyedSinceSync = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null) continue;
            if (checkDestroyed && c.SceneObject.IsDestroyed)
            {
                Forget(c);
                c.ListSlot = -1;
                c.Body = null;
                continue;
            }

            if (write != i)
            {
                c.ListSlot = write;
                _colliders[write] = c;
            }

            write++;
            var moved = c.RefreshShape();
            // The body depends only on the chain of parents and the bodies registered: a pick-up turning in
            // place keeps its own, so it is looked up again only when one of those changed.
            if (c.BodyResolvedAt != _bodiesVersion || c.HierarchyDirty)
            {
                c.Body = FindBody(c);
                c.BodyResolvedAt = _bodiesVersion;
                c.HierarchyDirty = false;
            }

            var body = c.Body;
            if (body == null)
            {
                if (!c.InGrid) _grid.Insert(c);
                else if (moved) _grid.Update(c);
                continue;
            }

            if (c.InGrid) _grid.Remove(c);
            _bodyColliders.Add(c);
            AddToBody(c, body);
        }

        if (write < _colliders.Count) _colliders.RemoveRange(write, _colliders.Count - write);
        _holes = 0;
        ClearChanged();
        _listChanged = false;
        _syncedBodiesVersion = _bodiesVersion;
    }

    // The pass when no collider came, went or changed parents and no body did either since the last one: the
    // bodies keep the colliders they had, in the same order, and only still colliders that changed are refreshed.
    private bool TrySyncChanged()
    {
        if (_listChanged || _holes > 0 || _destroyedSinceSync || _syncedBodiesVersion != _bodiesVersion) return false;
        for (var i = 0; i < _changed.Count; i++)
        {
            if (_changed[i].HierarchyDirty) return false;
        }

        for (var i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            c.RefreshShape();
            AddToBody(c, c.Body!);
        }

        for (var i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            if (c.RegistrationId < 0 || c.Body != null) continue;
            var moved = c.RefreshShape();
            if (!c.InGrid) _grid.Insert(c);
            else if (moved) _grid.Update(c);
        }

        ClearChanged();
        return true;
    }

    private void ClearChanged()
    {
        for (var i = 0; i < _changed.Count; i++) _changed[i].InChangedList = false;
        _changed.Clear();
    }

    private void AddToBody(Collider c, Rigidbody body)
    {
        body.Colliders.Add(c);
        if (c.IsTrigger) return;
        body.HasSolid = true;
        var thickness = c.Shape == ColliderShape.Box
            ? MathF.Min(c.HalfExtents.X, MathF.Min(c.HalfExtents.Y, c.HalfExtents.Z))
            : c.WorldRadius;
        body.SubstepLength = MathF.Min(body.SubstepLength, MathF.Max(0.01f, thickness * 0.5f));
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Rigidbody>();
            if (body != null && body.RegistrationId >= 0) return body;
        }

        return null;
    }
}
