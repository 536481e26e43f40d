using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

// Collisions: the per-step broad phase (candidate pairs), the per-substep projection with friction and
// stickiness, laying rope over colliders, and the contact report.
public sealed partial class RopeSolver
{
    private void CollidePairs(int j, int end, float depenetration, bool sampleTriggers)
    {
        var store = new RopeSlotStore(_x, _p);
        for (; j < end; j++) CollidePair(ref store, j, depenetration, sampleTriggers);
    }

    /// <summary>One pair's projection on particles kept in <paramref name="store"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CollidePair<TStore>(ref TStore store, int j, float depenetration, bool sampleTriggers)
        where TStore : struct, IRopeParticleStore
    {
        ref var pair = ref _pairs[j];
        var collider = pair.Proxy;
        if (collider.IsTrigger && !sampleTriggers) return;
        var i = pair.Particle;
        // Pair and particle indices are valid by construction; skip the bounds checks in this hot path.
        ref var radius = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_r), i);
        var place = store.Locate(i);
        var xi = store.GetPosition(place);
        var pi = store.GetPrevious(place);
        var sample = RopeColliderDistance.Sample(collider, xi);
        var dynamic = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_w), i) > 0f && !collider.IsTrigger
                      && !Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_snagged), i);
        if (dynamic && float.IsFinite(collider.Thickness))
        {
            var move = xi - pi;
            var reach = 0.5f * collider.Thickness + radius;
            // Rare, and a call: only what it returns is live across it, the rest is read again after.
            if (Dot(move, move) > reach * reach) (sample, xi) = EnterAlongPath(collider, pi, move, radius, reach, sample, xi);
        }

        var ri = radius;
        var n = sample.AsVector3();
        var d = sample.W - ri;
        if (dynamic && float.IsFinite(collider.Thickness))
        {
            // Pushed past the middle of a slab, the nearest face is the far one: a particle that began the
            // step outside goes back out the side it came from instead of leaking through.
            var entry = pair.EntryNormal;
            if (d < 0f && entry != Vector3.Zero && Dot(n, entry) < 0.5f)
            {
                n = entry;
                d = Dot(xi - pair.EntrySurface, entry) - ri;
            }
        }

        if (d < pair.MinDistance)
        {
            pair.MinDistance = d;
            pair.Normal = n;
            pair.Point = xi - n * (d + ri);
        }

        if (!dynamic) return;
        if (d < 0f)
        {
            xi -= n * d;
            var slide = xi - pi;
            slide -= n * Dot(slide, n);
            var slideSquared = Dot(slide, slide);
            var depth = -d;
            if (slideSquared > 0f)
            {
                // Squared lengths compared, so a contact that holds (most of them) needs no square root.
                var dynamicFriction = pair.DynamicFriction;
                var hold = pair.StaticFriction * depth;
                if (slideSquared < hold * hold) xi -= slide;
                // Without dynamic friction the slide is kept whole.
                else if (dynamicFriction > 0f) xi -= slide * MathF.Min(dynamicFriction * depth / MathF.Sqrt(slideSquared), 1f);
            }

            // Pushing out of an old overlap must not launch the particle: cap the outward speed it yields.
            var outward = Dot(xi - pi, n);
            if (outward > depenetration) store.SetPrevious(place, pi + n * (outward - depenetration));
        }
        else
        {
            var stickiness = pair.Stickiness;
            if (d < pair.StickDistance && stickiness > 0f) xi -= n * (d * stickiness);
        }

        store.SetPosition(place, xi);
    }

    // A fast particle may cross a thin shape within one substep: where its path entered, it goes back to that
    // point and the shape is sampled there; otherwise sample and position come back as they were.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Vector4 Sample, Vector3 X) EnterAlongPath(RopeColliderProxy collider, Vector3 start, Vector3 move,
        float radius, float reach, Vector4 sample, Vector3 x)
    {
        if (!TryFindEntry(collider, start, move, radius, reach, ref x)) return (sample, x);
        return (RopeColliderDistance.Sample(collider, x), x);
    }

    private static float Dot(Vector3 a, Vector3 b) => RopeColliderDistance.Dot(a, b);

    private static bool TryFindEntry(RopeColliderProxy collider, Vector3 start, Vector3 move, float radius, float reach,
        ref Vector3 x)
    {
        // Starting inside (beyond a hair's breadth) is an overlap, not a crossing.
        if (RopeColliderDistance.Evaluate(collider, start, out _) - radius < -1e-4f) return false;
        var samples = Math.Min((int)MathF.Ceiling(move.Length() / reach), 16);
        for (var s = 1; s <= samples; s++)
        {
            var q = start + move * (s / (float)samples);
            if (RopeColliderDistance.Evaluate(collider, q, out _) - radius < 0f)
            {
                x = q;
                return true;
            }
        }

        return false;
    }

    // Laying rope out (past the tip on growth, or a whole rope after a reset or a jump) must not put it through
    // solid colliders: where the step from -> to enters one, the particle lands on the surface and the rest of
    // the step goes on along it, and the direction turns with it. Uses the poses of the last prepared step.
    internal void LayOverColliders(Vector3 from, ref Vector3 to, float radius, ref Vector3 direction)
    {
        var usable = Colliders.Usable;
        for (var c = 0; c < usable.Length; c++)
        {
            var collider = usable[c];
            if (collider.IsTrigger || !collider.Enabled) continue;
            if (!collider.Unbounded && !Overlaps(Vector3.Min(from, to) - new Vector3(radius), Vector3.Max(from, to) + new Vector3(radius),
                    collider.BoundsMin, collider.BoundsMax))
                continue;
            var move = to - from;
            var reach = MathF.Max(MathF.Min(0.5f * collider.Thickness, 1f) + radius, 1e-3f);
            var entry = to;
            // Sample the way first, so a thin floor is met at its top rather than left through its bottom.
            var inside = move.LengthSquared() > reach * reach && TryFindEntry(collider, from, move, radius, reach, ref entry)
                         || RopeColliderDistance.Evaluate(collider, to, out _) - radius < 0f;
            if (!inside) continue;
            var d = RopeColliderDistance.Evaluate(collider, entry, out var n) - radius;
            var surface = entry - n * d;
            var along = direction - n * Vector3.Dot(direction, n);
            // Straight into the surface: pick any way along it.
            if (along.LengthSquared() < 1e-6f) along = Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
            direction = Vector3.Normalize(along);
            var remaining = MathF.Max(move.Length() - Vector3.Distance(from, surface), 0f);
            to = surface + direction * remaining;
        }
    }

    // Once per step: the rope's box against every collider, then runs of a few particles against the colliders
    // that survived, then single particles against the run's survivors.
    private void BuildPairs(float dt, float maxSpeed, Vector3 gravity, RopeColliderQueryCache? queries)
    {
        var usable = Colliders.Usable;
        if (usable.Length == 0)
        {
            Array.Clear(_ropePairStart);
            Array.Clear(_ropePairEnd);
            return;
        }

        if (_reach.Length < _slotCount) _reach = new float[_x.Length];
        if (_colliderQuery.Length < usable.Length)
        {
            _colliderQuery = new int[usable.Length * 2];
            _colliderSeen = new int[usable.Length * 2];
        }

        if (_ropeCandidates.Length < usable.Length) _ropeCandidates = new RopeColliderCandidate[usable.Length * 2];

        var usableMin = Colliders.UsableBoundsMin;
        var usableMax = Colliders.UsableBoundsMax;
        var usableUnbounded = Colliders.UsableUnbounded;
        var x = _x;
        var v = _v;
        var radius = _r;
        var reachOf = _reach;
        var fall = 0.5f * gravity.Length() * dt * dt;
        var reachBase = MathF.Max(ContactOffset, 0f) + fall + 1e-3f;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var rope = _ropes[r];
            var material = rope.CollisionMaterial;
            var order = rope.Order;
            _ropePairStart[r] = _pairCount;
            var ropeMargin = _ropeMargin[r] + reachBase;
            var ropeMin = new Vector3(float.MaxValue);
            var ropeMax = new Vector3(float.MinValue);
            for (var k = 0; k < order.Length; k++)
            {
                var i = order[k];
                // Far enough to cover this step's motion, the contact offset and a pinned or pulled jump.
                var reach = radius[i] + ropeMargin + MathF.Min(MathF.Sqrt(Dot(v[i], v[i])), maxSpeed) * dt;
                reachOf[i] = reach;
                ropeMin = Vector3.Min(ropeMin, x[i] - new Vector3(reach));
                ropeMax = Vector3.Max(ropeMax, x[i] + new Vector3(reach));
            }

            var ropeCandidateCount = 0;
            // Stick distances are at most 1: a box a unit wider finds every collider the test below keeps.
            var queryMin = ropeMin - Vector3.One;
            var queryMax = ropeMax + Vector3.One;
            var query = queries is not null
                ? queries.Query(Colliders, queryMin, queryMax, _colliderQuery, _colliderSeen, ++_colliderStamp)
                : new ReadOnlySpan<int>(_colliderQuery, 0, Colliders.QueryCandidates(queryMin, queryMax, _colliderQuery, _colliderSeen, ++_colliderStamp));
            for (var qi = 0; qi < query.Length; qi++)
            {
                // The grid's cells (and its list of moving colliders) reach past the box: a collider the box a unit
                // wider misses is missed with any stick distance too, so it is dropped on its bounds alone.
                var u = query[qi];
                if (!usableUnbounded[u] && !Overlaps(queryMin, queryMax, usableMin[u], usableMax[u])) continue;
                var collider = usable[u];
                var stick = CombinedStickDistance(material, collider.Material);
                if (!collider.Unbounded && !Overlaps(ropeMin - new Vector3(stick), ropeMax + new Vector3(stick), collider.BoundsMin, collider.BoundsMax))
                    continue;
                // Combined once per rope and collider, not per pair.
                var colliderMaterial = collider.Material;
                _ropeCandidates[ropeCandidateCount++] = new RopeColliderCandidate
                {
                    Proxy = collider,
                    StickDistance = stick,
                    DynamicFriction = Combine(material?.DynamicFriction, colliderMaterial?.DynamicFriction, DefaultDynamicFriction),
                    StaticFriction = Combine(material?.StaticFriction, colliderMaterial?.StaticFriction, DefaultStaticFriction),
                    Stickiness = Math.Clamp(MathF.Max(Sanitise(material?.Stickiness), Sanitise(colliderMaterial?.Stickiness)), 0f, 1f),
                };
            }

            for (var start = 0; start < order.Length && ropeCandidateCount > 0; start += PairChunk)
            {
                var end = Math.Min(start + PairChunk, order.Length);
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var k = start; k < end; k++)
                {
                    var i = order[k];
                    min = Vector3.Min(min, x[i] - new Vector3(reachOf[i]));
                    max = Vector3.Max(max, x[i] + new Vector3(reachOf[i]));
                }

                var candidateCount = 0;
                for (var c = 0; c < ropeCandidateCount; c++)
                {
                    var collider = _ropeCandidates[c].Proxy;
                    var stick = _ropeCandidates[c].StickDistance;
                    if (!collider.Unbounded && !Overlaps(min - new Vector3(stick), max + new Vector3(stick), collider.BoundsMin, collider.BoundsMax))
                        continue;
                    if (candidateCount == _candidates.Length)
                    {
                        Array.Resize(ref _candidates, _candidates.Length * 2);
                        Array.Resize(ref _candidateSlot, _candidates.Length);
                    }

                    _candidates[candidateCount] = collider;
                    _candidateSlot[candidateCount++] = c;
                }

                for (var k = start; k < end && candidateCount > 0; k++)
                {
                    var i = order[k];
                    var reach = reachOf[i];
                    var xi = x[i];
                    for (var c = 0; c < candidateCount; c++)
                    {
                        var collider = _candidates[c];
                        var slot = _candidateSlot[c];
                        var stick = _ropeCandidates[slot].StickDistance;
                        var limit = reach + stick;
                        if (collider.Unbounded)
                        {
                            if (RopeColliderDistance.Evaluate(collider, xi, out _) - radius[i] > limit) continue;
                        }
                        else
                        {
                            var lo = collider.BoundsMin;
                            var hi = collider.BoundsMax;
                            if (xi.X < lo.X - limit || xi.X > hi.X + limit || xi.Y < lo.Y - limit || xi.Y > hi.Y + limit
                                || xi.Z < lo.Z - limit || xi.Z > hi.Z + limit)
                                continue;
                        }

                        AddPair(i, k > 0 ? order[k - 1] : -1, collider, slot);
                    }
                }
            }

            _ropePairEnd[r] = _pairCount;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddPair(int particle, int rootSide, RopeColliderProxy collider, int slot)
    {
        if (_pairCount == _pairs.Length) EnsurePairCapacity(_pairs.Length * 2);
        ref var pair = ref _pairs[_pairCount++];
        pair.Particle = particle;
        pair.RootSide = rootSide;
        ref var candidate = ref _ropeCandidates[slot];
        pair.Proxy = collider;
        pair.DynamicFriction = candidate.DynamicFriction;
        pair.StaticFriction = candidate.StaticFriction;
        pair.Stickiness = candidate.Stickiness;
        pair.StickDistance = candidate.StickDistance;
        // Normal and point are written with the first approach, before anything reads them.
        pair.MinDistance = float.MaxValue;
        pair.EntryNormal = Vector3.Zero;
        if (!collider.IsTrigger && !(_laneEntries && RopeLaneContacts.InLanes(collider))) FindEntry(ref pair);
    }

    /// <summary>The entry faces the lanes were to find, found here instead: this solver steps rope by rope after all.</summary>
    internal void FindDeferredEntries()
    {
        if (!_laneEntries) return;
        _laneEntries = false;
        for (var j = 0; j < _pairCount; j++)
        {
            ref var pair = ref _pairs[j];
            if (!pair.Proxy.IsTrigger && RopeLaneContacts.InLanes(pair.Proxy)) FindEntry(ref pair);
        }
    }

    // The face a solid pair's particle comes in by, from where it is at the step's start.
    internal void FindEntry(ref RopeCollisionPair pair)
    {
        var collider = pair.Proxy;
        var particle = pair.Particle;
        var rootSide = pair.RootSide;
        var r = _r[particle];
        var d = RopeColliderDistance.Evaluate(collider, _x[particle], out var n) - r;
        if (d >= -0.5f * r)
        {
            pair.EntryNormal = n;
            pair.EntrySurface = _x[particle] - n * (d + r);
        }
        else if (rootSide >= 0)
        {
            // Already inside: leave on the side of the neighbour towards the root, the side the strand is on.
            var neighbourDistance = RopeColliderDistance.Evaluate(collider, _x[rootSide], out var neighbourNormal) - _r[rootSide];
            if (neighbourDistance >= 0f)
            {
                pair.EntryNormal = neighbourNormal;
                pair.EntrySurface = _x[rootSide] - neighbourNormal * (neighbourDistance + _r[rootSide]);
            }
        }
    }

    // Sized up front for a few colliders per particle, so a rope brushing more colliders later does not allocate.
    internal void EnsurePairCapacity(int size)
    {
        if (_pairs.Length >= size) return;
        Array.Resize(ref _pairs, size);
        _report.EnsureCapacity(size);
    }

    private static float Combine(float? rope, float? collider, float fallback)
    {
        var value = rope.HasValue && collider.HasValue ? 0.5f * (rope.Value + collider.Value) : rope ?? collider ?? fallback;
        return float.IsFinite(value) ? MathF.Max(value, 0f) : fallback;
    }

    private static float CombinedStickDistance(RopeCollisionMaterial? rope, RopeCollisionMaterial? collider)
    {
        if (rope is null && collider is null) return DefaultStickDistance;
        return MathF.Min(MathF.Max(Sanitise(rope?.StickDistance), Sanitise(collider?.StickDistance)), 1f);
    }

    private static float Sanitise(float? value) =>
        value is { } v && float.IsFinite(v) ? MathF.Max(v, 0f) : 0f;

    private static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    private void BuildReport()
    {
        var offset = ContactOffset;
        for (var j = 0; j < _pairCount; j++)
        {
            ref var pair = ref _pairs[j];
            var d = pair.MinDistance;
            if (!(d <= offset)) continue;
            var i = pair.Particle;
            _report.Add(new RopeContact(d, _simplexOf[i], pair.Proxy.Index, pair.Point, pair.Normal, i));
        }
    }
}
