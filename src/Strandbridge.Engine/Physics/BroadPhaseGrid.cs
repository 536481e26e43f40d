namespace Strandbridge.Engine.Physics;

/// <summary>
/// Static colliders bucketed by the ground cells (x, z) their bounds cover. The world is flat, so height is
/// left out. Colliders that would cover too many cells sit in one list that every query checks.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerCollider = 64;

    // Cells made ahead around an inserted collider (a floor covers its stage): a pick-up growing or bobbing into a
    // neighbouring cell during play then finds it there instead of making a list and growing the table.
    private const int ReservedMargin = 1;
    private const int MaxReservedCells = 4096;
    private const float MaxCoordinate = 1e6f;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _oversized = new();
    // Cell lists made ahead by Plan, taken when their cell is first needed: the table still gains cells in the
    // order play asks for them, which the huge query's walk depends on.
    private readonly Dictionary<long, List<Collider>> _planned = new();
    private readonly float _inverseCellSize;
    private int _stamp;

    public BroadPhaseGrid(float cellSize)
    {
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>A fresh mark for one query, so a collider in several cells is reported once.</summary>
    public int NextStamp() => ++_stamp;

    public void Insert(Collider c)
    {
        if (c.InGrid) return;
        Reserve(c.WorldBounds);
        Bucket(c);
    }

    // Puts a collider into its cells; re-bucketing after a move reserves nothing more, or a collider that keeps
    // growing would keep making cells one ring further out.
    private void Bucket(Collider c)
    {
        c.InGrid = true;
        if (!CellRange(c.WorldBounds, out c.CellMinX, out c.CellMinZ, out c.CellMaxX, out c.CellMaxZ))
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }

        c.Oversized = false;
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++) Cell(x, z).Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
            }
        }
    }

    /// <summary>Re-buckets a collider whose bounds changed; nothing to do while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (!c.InGrid)
        {
            Insert(c);
            return;
        }

        var fits = CellRange(c.WorldBounds, out var minX, out var minZ, out var maxX, out var maxZ);
        if (fits && !c.Oversized && minX == c.CellMinX && minZ == c.CellMinZ && maxX == c.CellMaxX && maxZ == c.CellMaxZ) return;
        if (!fits && c.Oversized) return;
        Remove(c);
        Bucket(c);
    }

    /// <summary>Adds every collider whose cells meet the box, each once (marked with <paramref name="stamp"/>).</summary>
    public void Query(in Aabb box, int stamp, List<Collider> results)
    {
        for (var i = 0; i < _oversized.Count; i++) Visit(_oversized[i], stamp, results);
        if (!CellRange(box, out var minX, out var minZ, out var maxX, out var maxZ))
        {
            // A huge query: walk the cells that exist instead.
            foreach (var pair in _cells)
            {
                var list = pair.Value;
                for (var i = 0; i < list.Count; i++) Visit(list[i], stamp, results);
            }

            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (var i = 0; i < list.Count; i++) Visit(list[i], stamp, results);
            }
        }
    }

    public void Clear()
    {
        foreach (var pair in _cells) pair.Value.Clear();
        _oversized.Clear();
    }

    /// <summary>
    /// Makes, before play, the cells and the room in them that <paramref name="colliders"/> will need once they are
    /// inserted, with the ring an insert reserves around them, so showing them later makes and grows nothing.
    /// </summary>
    public void Plan(List<Collider> colliders)
    {
        var counts = new Dictionary<long, int>();
        var oversized = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var box = colliders[i].PlannedBounds();
            if (!CellRange(box, out _, out _, out _, out _)) oversized++;
            if (!ReservedRange(box, out var minX, out var minZ, out var maxX, out var maxZ)) continue;
            for (var x = minX; x <= maxX; x++)
            {
                for (var z = minZ; z <= maxZ; z++)
                {
                    var key = Key(x, z);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }
        }

        _oversized.EnsureCapacity(_oversized.Count + oversized);
        foreach (var pair in counts)
        {
            if (_cells.TryGetValue(pair.Key, out var list) || _planned.TryGetValue(pair.Key, out list))
            {
                list.EnsureCapacity(list.Count + pair.Value);
                continue;
            }

            _planned.Add(pair.Key, new List<Collider>(pair.Value));
        }

        _cells.EnsureCapacity(_cells.Count + _planned.Count);
    }

    private static void Visit(Collider c, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        results.Add(c);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private List<Collider> Cell(int x, int z)
    {
        var key = Key(x, z);
        if (!_cells.TryGetValue(key, out var list))
        {
            if (!_planned.Remove(key, out list)) list = new List<Collider>(4);
            _cells.Add(key, list);
        }

        return list;
    }

    private void Reserve(in Aabb box)
    {
        if (!ReservedRange(box, out var minX, out var minZ, out var maxX, out var maxZ)) return;
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++) Cell(x, z);
        }
    }

    // The cells an insert makes ahead around a box: its own and a ring; false for a box too far out or too large.
    private bool ReservedRange(in Aabb box, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = minZ = maxX = maxZ = 0;
        if (!IsFinite(box)) return false;
        var x0 = (long)MathF.Floor(box.Min.X * _inverseCellSize) - ReservedMargin;
        var z0 = (long)MathF.Floor(box.Min.Z * _inverseCellSize) - ReservedMargin;
        var x1 = (long)MathF.Floor(box.Max.X * _inverseCellSize) + ReservedMargin;
        var z1 = (long)MathF.Floor(box.Max.Z * _inverseCellSize) + ReservedMargin;
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxReservedCells) return false;
        (minX, minZ, maxX, maxZ) = ((int)x0, (int)z0, (int)x1, (int)z1);
        return true;
    }

    private static bool IsFinite(in Aabb box) =>
        MathF.Abs(box.Min.X) < MaxCoordinate && MathF.Abs(box.Min.Z) < MaxCoordinate &&
        MathF.Abs(box.Max.X) < MaxCoordinate && MathF.Abs(box.Max.Z) < MaxCoordinate;

    private bool CellRange(in Aabb box, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = minZ = maxX = maxZ = 0;
        var min = box.Min;
        var max = box.Max;
        if (!IsFinite(box)) return false;
        minX = (int)MathF.Floor(min.X * _inverseCellSize);
        minZ = (int)MathF.Floor(min.Z * _inverseCellSize);
        maxX = (int)MathF.Floor(max.X * _inverseCellSize);
        maxZ = (int)MathF.Floor(max.Z * _inverseCellSize);
        return (long)(maxX - minX + 1) * (maxZ - minZ + 1) <= MaxCellsPerCollider;
    }
}
