using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The colliders near the last rope a lane batch's broad phase asked about, for the ropes after it: a character's
/// strands lie side by side, so one query of the registry's grid with a box somewhat wider than a strand's, sifted
/// to the colliders whose bounds meet that box, answers its neighbours too. A box inside the wide one is answered
/// from the sifted list, a superset of what the grid would give for it that still holds every collider whose
/// bounds meet it, in registry order, so what a rope keeps from it is what it keeps from the grid.
/// <para>Valid for one step of one registry; used by one thread at a time (one per batch).</para>
/// </summary>
internal sealed class RopeColliderQueryCache
{
    /// <summary>How much wider than the rope's box the shared box is, every way.</summary>
    public const float Margin = 2f;

    private RopeColliderRegistry? _registry;
    private int _prepareCount = -1;
    private Vector3 _min, _max;

    // The sifted list lives in the query buffer of the solver that asked the grid: that solver is done with its
    // broad phase for this step, and the batch clears this before the next, so nothing allocates here.
    private int[]? _near;
    private int _nearCount;

    /// <summary>Queries answered from the sifted list since the cache was made, without asking the grid.</summary>
    public int SharedAnswers { get; private set; }

    /// <summary>Forgets the last answer (and the buffer it is in): the next query asks the grid again.</summary>
    public void Clear()
    {
        _registry = null;
        _prepareCount = -1;
        _near = null;
        _nearCount = 0;
    }

    /// <summary>
    /// Usable indices, ascending, of a superset of the colliders whose bounds meet the box (and every unbounded
    /// one), as <see cref="RopeColliderRegistry.QueryCandidates"/> gives; where the grid must be asked, it is
    /// asked with <paramref name="query"/>, <paramref name="seen"/> and <paramref name="stamp"/>, which then hold
    /// the answer until <see cref="Clear"/>.
    /// </summary>
    public ReadOnlySpan<int> Query(RopeColliderRegistry registry, Vector3 min, Vector3 max, int[] query, int[] seen, int stamp)
    {
        if (_near is null || _registry != registry || _prepareCount != registry.PrepareCount
            || !(min.X >= _min.X && min.Y >= _min.Y && min.Z >= _min.Z && max.X <= _max.X && max.Y <= _max.Y && max.Z <= _max.Z))
            Refill(registry, min - new Vector3(Margin), max + new Vector3(Margin), query, seen, stamp);
        else SharedAnswers++;
        return new ReadOnlySpan<int>(_near, 0, _nearCount);
    }

    private void Refill(RopeColliderRegistry registry, Vector3 min, Vector3 max, int[] query, int[] seen, int stamp)
    {
        _registry = registry;
        _prepareCount = registry.PrepareCount;
        _min = min;
        _max = max;
        var queried = registry.QueryCandidates(min, max, query, seen, stamp);
        var boundsMin = registry.UsableBoundsMin;
        var boundsMax = registry.UsableBoundsMax;
        var unbounded = registry.UsableUnbounded;
        _nearCount = 0;
        for (var q = 0; q < queried; q++)
        {
            var u = query[q];
            var lo = boundsMin[u];
            var hi = boundsMax[u];
            if (unbounded[u] || (min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z))
                query[_nearCount++] = u;
        }

        _near = query;
    }
}
