using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Every collider the rope solvers can touch. A proxy keeps its index from <see cref="Register"/> until
/// <see cref="Unregister"/>; a freed index is reused only from the next <see cref="Prepare"/> on. Solvers
/// sharing a registry share its indices.
/// Register, unregister and edit proxies only between steps (the game's thread).
/// </summary>
public sealed class RopeColliderRegistry
{
    private readonly List<RopeColliderProxy?> _slots = new();
    private readonly Stack<int> _free = new();
    private readonly List<int> _freedThisStep = new();
    private RopeColliderProxy[] _usable = new RopeColliderProxy[16];

    // The usable proxies' bounds side by side, so a broad phase sifting many of them reads no proxy it drops.
    private Vector3[] _usableMin = new Vector3[16];
    private Vector3[] _usableMax = new Vector3[16];
    private bool[] _usableUnbounded = new bool[16];
    private int _usableCount;
    private readonly RopeColliderGrid _grid = new();

    /// <summary>Room for <paramref name="colliders"/> proxies registered and usable at once, made now, not as they come in play.</summary>
    public void Reserve(int colliders)
    {
        _slots.EnsureCapacity(colliders);
        _freedThisStep.EnsureCapacity(colliders);
        _free.EnsureCapacity(colliders);
        if (_usable.Length >= colliders) return;
        Array.Resize(ref _usable, colliders);
        Array.Resize(ref _usableMin, colliders);
        Array.Resize(ref _usableMax, colliders);
        Array.Resize(ref _usableUnbounded, colliders);
    }

    /// <summary>Number of index slots (registered proxies plus freed holes).</summary>
    public int Count => _slots.Count;

    public int RegisteredCount => _slots.Count - _free.Count - _freedThisStep.Count;

    /// <summary>The proxy at a contact's collider index, or null when that index is free.</summary>
    public RopeColliderProxy? this[int index] => (uint)index < (uint)_slots.Count ? _slots[index] : null;

    public int Register(RopeColliderProxy proxy)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        if (proxy.Index >= 0)
        {
            if (this[proxy.Index] == proxy) return proxy.Index;
            throw new InvalidOperationException("The proxy is registered in another registry.");
        }

        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
            _slots[index] = proxy;
        }
        else
        {
            index = _slots.Count;
            _slots.Add(proxy);
        }

        proxy.Index = index;
        return index;
    }

    /// <summary>Removes the proxy; returns false when it was not registered here.</summary>
    public bool Unregister(RopeColliderProxy proxy)
    {
        var index = proxy.Index;
        if (index < 0 || this[index] != proxy) return false;
        _slots[index] = null;
        _freedThisStep.Add(index);
        RopeColliderGrid.Leave(proxy);
        proxy.Index = -1;
        return true;
    }

    /// <summary>
    /// Refreshes pose-derived data of every proxy. Call once before stepping solvers that share this registry;
    /// <see cref="RopeSolver.Step"/> calls it itself.
    /// </summary>
    public void Prepare()
    {
        // Indices freed since the last step become reusable only now, so while one step's reports are delivered
        // an index never comes to mean another proxy (it reads as null instead).
        for (var i = 0; i < _freedThisStep.Count; i++) _free.Push(_freedThisStep[i]);
        _freedThisStep.Clear();
        _usableCount = 0;
        for (var i = 0; i < _slots.Count; i++)
        {
            var proxy = _slots[i];
            if (proxy is null) continue;
            proxy.Refresh();
            if (!proxy.Usable)
            {
                RopeColliderGrid.Leave(proxy);
                continue;
            }

            if (_usableCount == _usable.Length)
            {
                Array.Resize(ref _usable, _usable.Length * 2);
                Array.Resize(ref _usableMin, _usable.Length);
                Array.Resize(ref _usableMax, _usable.Length);
                Array.Resize(ref _usableUnbounded, _usable.Length);
            }

            _usableMin[_usableCount] = proxy.BoundsMin;
            _usableMax[_usableCount] = proxy.BoundsMax;
            _usableUnbounded[_usableCount] = proxy.Unbounded;
            _usable[_usableCount++] = proxy;
        }

        _grid.Update(Usable, _slots.Count);
        PrepareCount++;
    }

    /// <summary>How many times <see cref="Prepare"/> ran: what was worked out from the usable list holds until it changes.</summary>
    internal int PrepareCount { get; private set; }

    /// <summary>Off: every query returns every collider (the reference the grid must match).</summary>
    internal bool UseGrid { get; set; } = true;

    internal RopeColliderGrid Grid => _grid;

    /// <summary>
    /// Usable indices, ascending, of the colliders whose bounds may meet the box; see <see cref="RopeColliderGrid.Query"/>.
    /// </summary>
    internal int QueryCandidates(Vector3 min, Vector3 max, int[] output, int[] seen, int stamp)
    {
        if (UseGrid) return _grid.Query(min, max, output, seen, stamp);
        for (var u = 0; u < _usableCount; u++) output[u] = u;
        return _usableCount;
    }

    /// <summary>Unregisters every proxy (a scene unload).</summary>
    public void Clear()
    {
        for (var i = 0; i < _slots.Count; i++)
            if (_slots[i] is { } proxy)
            {
                proxy.Index = -1;
                RopeColliderGrid.Leave(proxy);
            }

        _grid.Clear();
        _slots.Clear();
        _free.Clear();
        _freedThisStep.Clear();
        _usableCount = 0;
        Array.Clear(_usable);
        PrepareCount++;
    }

    internal ReadOnlySpan<RopeColliderProxy> Usable => new(_usable, 0, _usableCount);

    /// <summary>Bounds of the usable proxies by usable index, as of the last <see cref="Prepare"/>.</summary>
    internal ReadOnlySpan<Vector3> UsableBoundsMin => new(_usableMin, 0, _usableCount);

    internal ReadOnlySpan<Vector3> UsableBoundsMax => new(_usableMax, 0, _usableCount);

    internal ReadOnlySpan<bool> UsableUnbounded => new(_usableUnbounded, 0, _usableCount);
}
