using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The broad phase's map of still colliders (floors, walls, bridge blocks): a grid of square cells over x and z,
/// each listing the colliders whose bounds touch it, rebuilt only when a collider in it moves, is switched or
/// has kept still long enough to join. Colliders that move, and unbounded ones, stay in a short list every
/// query returns. A query gives a superset of the colliders whose bounds meet a box, in registry order, so
/// what the solver then keeps is the same as testing every collider.
/// </summary>
internal sealed class RopeColliderGrid
{
    /// <summary>Cell side in world units: about a strand's reach, a few cells per stage width.</summary>
    public const float CellSize = 4f;

    /// <summary>Prepares a collider must keep its bounds before it joins the grid.</summary>
    public const int StillStepsToJoin = 8;

    /// <summary>Steps a collider that joined waits at most for the cells to be rebuilt with it.</summary>
    public const int StepsToRebuild = 30;

    /// <summary>A collider spanning more cells than this stays in the short list (a huge floor is cheaper there).</summary>
    public const int MaxCellsPerCollider = 256;

    /// <summary>A query box spanning more cells than this returns every collider (a rope flung far in one step).</summary>
    public const int MaxCellsPerQuery = 256;

    private const int CoordinateLimit = 1 << 24;

    private readonly Dictionary<long, int> _cellOf = new();
    private int[] _cellStart = new int[16];
    private int[] _cellCount = new int[16];
    private int[] _entries = new int[64];
    private int[] _usableOfSlot = new int[16];
    private int[] _loose = new int[16];
    private int _looseCount;
    private int _usableCount;
    private int _stale;
    private int _stepsPending;

    /// <summary>Colliders listed in cells at the last rebuild.</summary>
    public int GriddedCount { get; private set; }

    /// <summary>Colliders every query returns.</summary>
    public int LooseCount => _looseCount;

    /// <summary>Sorts this step's usable colliders into the grid or the short list; rebuilds the cells if needed.</summary>
    public void Update(ReadOnlySpan<RopeColliderProxy> usable, int slotCount)
    {
        _usableCount = usable.Length;
        if (_usableOfSlot.Length < slotCount) _usableOfSlot = new int[Math.Max(slotCount, _usableOfSlot.Length * 2)];
        Array.Fill(_usableOfSlot, -1, 0, slotCount);
        if (_loose.Length < usable.Length) _loose = new int[Math.Max(usable.Length, _loose.Length * 2)];
        var pending = 0;
        for (var u = 0; u < usable.Length; u++)
        {
            var proxy = usable[u];
            _usableOfSlot[proxy.Index] = u;
            if (proxy.Unbounded) continue;
            var still = proxy.BoundsMin == proxy.LastBoundsMin && proxy.BoundsMax == proxy.LastBoundsMax;
            // Written only on a change: the rope workers read these proxies next, and a line rewritten here
            // would have to travel to their cores again.
            if (!still)
            {
                proxy.LastBoundsMin = proxy.BoundsMin;
                proxy.LastBoundsMax = proxy.BoundsMax;
            }
            if (proxy.InGrid)
            {
                if (still)
                {
                    if (!proxy.InCells) pending++;
                    continue;
                }

                // Moved: out of the grid until it keeps still again. Its old cells still name it, which a query
                // only turns into a candidate found twice; the next rebuild clears them.
                proxy.InGrid = false;
                proxy.InCells = false;
                proxy.StillSteps = 0;
                _stale++;
            }
            else if (!still)
            {
                proxy.StillSteps = 0;
            }
            else if (++proxy.StillSteps >= StillStepsToJoin && CellSpan(proxy.BoundsMin, proxy.BoundsMax) <= MaxCellsPerCollider)
            {
                proxy.InGrid = true;
                pending++;
            }
        }

        // A rebuild costs every gridded collider, so joiners wait in the short list for company (or half a
        // second), and stale cells for as many as the grid holds: a level's pick-ups come and go all race long.
        _stepsPending = pending > 0 ? _stepsPending + 1 : 0;
        if ((pending > 0 && (GriddedCount == 0 || pending * 4 >= GriddedCount || _stepsPending >= StepsToRebuild))
            || _stale > Math.Max(GriddedCount, 16))
            Rebuild(usable);

        _looseCount = 0;
        for (var u = 0; u < usable.Length; u++)
        {
            if (!usable[u].InCells) _loose[_looseCount++] = u;
        }
    }

    /// <summary>
    /// Room, before play, for <paramref name="colliders"/> usable at once in <paramref name="slots"/> registry
    /// slots, and for the cells and entries of a rebuild over the boxes given (widened by a cell, for pick-ups that
    /// bob over a cell's edge): a rebuild in play then makes and grows nothing.
    /// </summary>
    public void Reserve(int colliders, int slots, List<(Vector3 Min, Vector3 Max)> boxes)
    {
        if (_usableOfSlot.Length < slots) _usableOfSlot = new int[slots];
        if (_loose.Length < colliders) _loose = new int[colliders];
        var cells = new HashSet<long>();
        var entries = 0L;
        for (var i = 0; i < boxes.Count; i++)
        {
            var (min, max) = boxes[i];
            if (!(min.X <= max.X && min.Z <= max.Z) || CellSpan(min, max) > MaxCellsPerCollider) continue;
            int x0 = Cell(min.X) - 1, x1 = Cell(max.X) + 1, z0 = Cell(min.Z) - 1, z1 = Cell(max.Z) + 1;
            for (var cx = x0; cx <= x1; cx++)
            for (var cz = z0; cz <= z1; cz++)
            {
                cells.Add(Key(cx, cz));
                entries++;
            }
        }

        EnsureCells(cells.Count);
        _cellOf.EnsureCapacity(cells.Count);
        if (_entries.Length < entries) _entries = new int[(int)Math.Min(entries, int.MaxValue / 2)];
    }

    /// <summary>A collider left the usable set (switched off, unregistered): it must join again from the start.</summary>
    public static void Leave(RopeColliderProxy proxy)
    {
        proxy.InGrid = false;
        proxy.InCells = false;
        proxy.StillSteps = 0;
    }

    /// <summary>
    /// Writes the usable indices of the colliders whose bounds may meet the box, ascending, into
    /// <paramref name="output"/> (as long as the usable list); <paramref name="seen"/> and <paramref name="stamp"/>
    /// belong to the caller, so solvers may query in parallel. Returns the count.
    /// </summary>
    public int Query(Vector3 min, Vector3 max, int[] output, int[] seen, int stamp)
    {
        if (!(min.X <= max.X && min.Z <= max.Z) || CellSpan(min, max) > MaxCellsPerQuery)
        {
            for (var u = 0; u < _usableCount; u++) output[u] = u;
            return _usableCount;
        }

        var count = 0;
        for (var k = 0; k < _looseCount; k++)
        {
            var u = _loose[k];
            seen[u] = stamp;
            output[count++] = u;
        }

        if (GriddedCount > 0)
        {
            int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
            for (var cx = x0; cx <= x1; cx++)
            for (var cz = z0; cz <= z1; cz++)
            {
                if (!_cellOf.TryGetValue(Key(cx, cz), out var cell)) continue;
                var end = _cellStart[cell] + _cellCount[cell];
                for (var e = _cellStart[cell]; e < end; e++)
                {
                    var slot = _entries[e];
                    var u = slot < _usableOfSlot.Length ? _usableOfSlot[slot] : -1;
                    if (u < 0 || seen[u] == stamp) continue;
                    seen[u] = stamp;
                    output[count++] = u;
                }
            }
        }

        // Registry order, as a test of every collider would meet them; the lists are short.
        for (var i = 1; i < count; i++)
        {
            var value = output[i];
            var j = i - 1;
            while (j >= 0 && output[j] > value)
            {
                output[j + 1] = output[j];
                j--;
            }

            output[j + 1] = value;
        }

        return count;
    }

    public void Clear()
    {
        _cellOf.Clear();
        _looseCount = 0;
        _usableCount = 0;
        GriddedCount = 0;
        _stale = 0;
        _stepsPending = 0;
    }

    private void Rebuild(ReadOnlySpan<RopeColliderProxy> usable)
    {
        _stale = 0;
        _stepsPending = 0;
        _cellOf.Clear();
        var cells = 0;
        var entries = 0;
        GriddedCount = 0;
        // Count per cell, then lay the cells out one after another and fill them.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var u = 0; u < usable.Length; u++)
            {
                var proxy = usable[u];
                proxy.InCells = proxy.InGrid;
                if (!proxy.InGrid) continue;
                if (pass == 0) GriddedCount++;
                int x0 = Cell(proxy.BoundsMin.X), x1 = Cell(proxy.BoundsMax.X), z0 = Cell(proxy.BoundsMin.Z), z1 = Cell(proxy.BoundsMax.Z);
                for (var cx = x0; cx <= x1; cx++)
                for (var cz = z0; cz <= z1; cz++)
                {
                    var key = Key(cx, cz);
                    if (pass == 0)
                    {
                        if (!_cellOf.TryGetValue(key, out var cell))
                        {
                            cell = cells++;
                            _cellOf[key] = cell;
                            EnsureCells(cells);
                            _cellCount[cell] = 0;
                        }

                        _cellCount[cell]++;
                        entries++;
                    }
                    else
                    {
                        var cell = _cellOf[key];
                        _entries[_cellStart[cell] + _cellCount[cell]++] = proxy.Index;
                    }
                }
            }

            if (pass > 0) continue;
            if (_entries.Length < entries) _entries = new int[Math.Max(entries, _entries.Length * 2)];
            var start = 0;
            for (var c = 0; c < cells; c++)
            {
                _cellStart[c] = start;
                start += _cellCount[c];
                _cellCount[c] = 0;
            }
        }
    }

    private void EnsureCells(int cells)
    {
        if (_cellStart.Length >= cells) return;
        Array.Resize(ref _cellStart, cells * 2);
        Array.Resize(ref _cellCount, cells * 2);
    }

    private static int CellSpan(Vector3 min, Vector3 max)
    {
        var x = (long)Cell(max.X) - Cell(min.X) + 1;
        var z = (long)Cell(max.Z) - Cell(min.Z) + 1;
        return (int)Math.Min(x * z, int.MaxValue);
    }

    private static int Cell(float value)
    {
        var cell = MathF.Floor(value / CellSize);
        return cell >= CoordinateLimit ? CoordinateLimit : cell <= -CoordinateLimit ? -CoordinateLimit : (int)cell;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
