using System.Runtime.InteropServices;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Physics;

/// <summary>
/// Trigger pairs that overlap, and the enters and exits waiting for delivery. A pair forms only where one
/// side belongs to a rigid body and one side is a trigger, so static volumes never notify each other.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly BroadPhaseGrid _grid;
    private readonly GameLog _log;
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TriggerPair> _pairs = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Component> _receivers = new();
    private List<TriggerEvent> _pending = new();
    private List<TriggerEvent> _delivering = new();
    private int _step;
    private bool _isDelivering;

    public TriggerTracker(BroadPhaseGrid grid, GameLog log)
    {
        _grid = grid;
        _log = log;
    }

    public int PairCount => _pairs.Count;

    /// <summary>
    /// Room for a query that finds every one of <paramref name="colliders"/>, and for as many pairs and their
    /// enters and exits in one step.
    /// </summary>
    public void Reserve(int colliders)
    {
        _candidates.EnsureCapacity(colliders);
        _pairs.EnsureCapacity(colliders);
        _pairIndex.EnsureCapacity(colliders);
        _pending.EnsureCapacity(colliders);
        _delivering.EnsureCapacity(colliders);
    }

    public int PendingCount => _pending.Count;

    /// <summary>Finds this step's overlaps of body colliders and turns changes into pending enters and exits.</summary>
    public void Update(List<Collider> bodyColliders)
    {
        _step++;
        var firstNew = _pending.Count;
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var own = bodyColliders[i];
            _candidates.Clear();
            _grid.Query(own.WorldBounds, _grid.NextStamp(), _candidates);
            for (var k = 0; k < _candidates.Count; k++) Test(own, _candidates[k]);

            for (var j = i + 1; j < bodyColliders.Count; j++)
            {
                var other = bodyColliders[j];
                if (other.Body != own.Body) Test(own, other);
            }
        }

        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.LastSeenStep == _step) continue;
            _pending.Add(new TriggerEvent(false, pair.A, pair.B));
            RemovePairAt(i);
        }

        var added = _pending.Count - firstNew;
        if (added > 1) TriggerEventOrder.Sort(CollectionsMarshal.AsSpan(_pending).Slice(firstNew, added));
    }

    /// <summary>Drops every pair of the collider without reporting anything.</summary>
    public void DropPairs(Collider collider)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.A == collider || pair.B == collider) RemovePairAt(i);
        }
    }

    public void Deliver()
    {
        if (_isDelivering || _pending.Count == 0) return;
        (_pending, _delivering) = (_delivering, _pending);
        _isDelivering = true;
        try
        {
            for (var i = 0; i < _delivering.Count; i++)
            {
                var e = _delivering[i];
                Call(e, e.A, e.B);
                Call(e, e.B, e.A);
            }
        }
        finally
        {
            _delivering.Clear();
            _isDelivering = false;
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _pairIndex.Clear();
        _pending.Clear();
        _delivering.Clear();
    }

    private void Test(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (!a.WorldBounds.Overlaps(b.WorldBounds) || !ShapeMath.Overlaps(a, b)) return;
        if (a.RegistrationId > b.RegistrationId) (a, b) = (b, a);
        var key = ((long)a.RegistrationId << 32) | (uint)b.RegistrationId;
        if (_pairIndex.TryGetValue(key, out var index))
        {
            CollectionsMarshal.AsSpan(_pairs)[index].LastSeenStep = _step;
            return;
        }

        _pairIndex.Add(key, _pairs.Count);
        _pairs.Add(new TriggerPair { Key = key, A = a, B = b, LastSeenStep = _step });
        _pending.Add(new TriggerEvent(true, a, b));
    }

    private void RemovePairAt(int index)
    {
        var last = _pairs.Count - 1;
        _pairIndex.Remove(_pairs[index].Key);
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _pairIndex[moved.Key] = index;
        }

        _pairs.RemoveAt(last);
    }

    /// <summary>
    /// Calls the hook on the components of <paramref name="self"/>'s object, from a snapshot. Stops when either
    /// collider was switched off meanwhile; skips components that are gone, switched off or on a destroyed object.
    /// </summary>
    private void Call(in TriggerEvent e, Collider self, Collider other)
    {
        if (!e.IsCurrent) return;
        var owner = self.SceneObject;
        if (owner.IsDestroyed) return;
        _receivers.Clear();
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        for (var i = 0; i < _receivers.Count; i++)
        {
            if (!e.IsCurrent || owner.IsDestroyed) break;
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (e.IsEnter) c.DispatchEnterTrigger(other);
                else c.DispatchExitTrigger(other);
            }
            catch (Exception ex)
            {
                _log.Exception(ex);
            }
        }

        _receivers.Clear();
    }
}
