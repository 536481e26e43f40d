using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

public sealed partial class RopeSolver
{
    private const float DefaultDynamicFriction = 0.3f;
    private const float DefaultStaticFriction = 0f;
    private const float DefaultStickDistance = 0.01f;
    private const float FarAway = 1e6f;
    private const int PairChunk = 8;

    private int[] _pairParticle = new int[64];
    private RopeColliderProxy[] _pairProxy = new RopeColliderProxy[64];
    private float[] _pairDynamicFriction = new float[64];
    private float[] _pairStaticFriction = new float[64];
    private float[] _pairStickiness = new float[64];
    private float[] _pairStickDistance = new float[64];
    private float[] _pairMinDistance = new float[64];
    private Vector3[] _pairNormal = new Vector3[64];
    private Vector3[] _pairPoint = new Vector3[64];
    private int _pairCount;
    private RopeColliderProxy[] _candidates = new RopeColliderProxy[16];
    private float[] _candidateStick = new float[16];
    private float[] _reach = Array.Empty<float>();
    private float[] _usableStick = new float[16];
    private float[] _ropeMargin = new float[4];

    /// <summary>Outward speed at most gained from being pushed out of a collider (units per second).</summary>
    public float MaxDepenetrationSpeed { get; set; } = 1f;

    /// <summary>Number of (particle, collider) pairs the broad phase kept for the last step.</summary>
    public int CandidatePairCount => _pairCount;

    /// <summary>
    /// Advances the ropes by <paramref name="dt"/> seconds (normally <see cref="FixedStepLength"/>) without raising
    /// events. Call <see cref="RopeColliderRegistry.Prepare"/> first; <see cref="Step"/> does both.
    /// A non-positive or NaN step does nothing; steps above <see cref="MaxStepLength"/> are shortened.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Simulate(float dt)
    {
        _report.Clear();
        _reportPending = true;
        _pairCount = 0;
        if (!(dt > 0f) || _ropes.Count == 0) return;
        dt = MathF.Min(dt, MaxStepLength);
        var substeps = Math.Clamp((int)MathF.Ceiling(_substeps * dt / FixedStepLength - 1e-3f), 1, _substeps * 5);
        var h = dt / substeps;
        var maxSpeed = float.IsFinite(MaxSpeed) && MaxSpeed > 0f ? MaxSpeed : 40f;
        var gravity = IsFinite(Gravity) ? Gravity : Vector3.Zero;
        var damping = float.IsFinite(Damping) && Damping > 0f ? 1f / (1f + Damping * h) : 1f;

        ResetMasses();
        PrepareAttachments();
        for (var r = 0; r < _ropes.Count; r++)
            if (_ropes[r].PendingLayOver) _ropes[r].LayOverColliders();
        BuildPairs(dt, maxSpeed, gravity);
        for (var s = 1; s <= substeps; s++)
        {
            // Velocities of the previous substep are derived inside the next prediction, saving a pass.
            Predict(h, gravity, damping, maxSpeed, deriveVelocity: s > 1);
            ApplyAttachments(h, s / (float)substeps);
            for (var r = 0; r < _ropes.Count; r++)
            {
                SolveDistances(_ropes[r]);
                SolveBending(_ropes[r], h);
            }

            // Triggers only report; sampling them twice a step is enough and saves most of their cost.
            SolveCollisions(h, sampleTriggers: s == substeps || s == (substeps + 1) / 2);
        }

        UpdateVelocities(1f / h, maxSpeed);

        for (var a = 0; a < _attachments.Count; a++) _attachments[a].EndStep();
        RepairBrokenRopes();
        BuildReport();
        StepCount++;
        Version++;
    }

    private void ResetMasses()
    {
        if (_ropeMargin.Length < _ropes.Count) _ropeMargin = new float[_ropes.Count * 2];
        for (var r = 0; r < _ropes.Count; r++)
        {
            _ropeMargin[r] = 0f;
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++) _w[order[k]] = _baseW[order[k]];
        }
    }

    private void PrepareAttachments()
    {
        var x = _x;
        for (var a = 0; a < _attachments.Count; a++)
        {
            var attachment = _attachments[a];
            if (!attachment.PrepareStep()) continue;
            var indices = attachment.Group!.ParticleIndices;
            var target = attachment.TargetPosition;
            var first = indices[0];
            if (attachment.Mode == ParticleAttachmentMode.Pin && IsParticleActive(first))
            {
                var jump = target - x[first];
                if (jump.Length() > TeleportDistance)
                {
                    // A jump (spawn, re-parent, hitch) carries the rope along instead of whipping it.
                    _ropes[_ropeOf[first]].Translate(jump);
                    attachment.PreviousPosition = target;
                    attachment.PreviousRotation = attachment.TargetRotation;
                }
            }

            var travel = Vector3.Distance(attachment.PreviousPosition, target);
            for (var k = 0; k < indices.Count; k++)
            {
                var i = indices[k];
                if (!IsParticleActive(i)) continue;
                if (attachment.Mode == ParticleAttachmentMode.Pin) _w[i] = 0f;
                var reach = attachment.Mode == ParticleAttachmentMode.Pin ? travel : travel + Vector3.Distance(x[i], target);
                ref var margin = ref _ropeMargin[_ropeOf[i]];
                margin = MathF.Max(margin, reach);
            }
        }
    }

    private void Predict(float h, Vector3 gravity, float damping, float maxSpeed, bool deriveVelocity)
    {
        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var p = ref MemoryMarshal.GetArrayDataReference(_p);
        ref var v = ref MemoryMarshal.GetArrayDataReference(_v);
        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        var dv = gravity * h;
        var inverseH = 1f / h;
        var maxSpeedSquared = maxSpeed * maxSpeed;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++)
            {
                var i = order[k];
                ref var xi = ref Unsafe.Add(ref x, i);
                ref var pi = ref Unsafe.Add(ref p, i);
                var vi = deriveVelocity ? (xi - pi) * inverseH : Unsafe.Add(ref v, i);
                pi = xi;
                if (Unsafe.Add(ref w, i) <= 0f)
                {
                    Unsafe.Add(ref v, i) = vi;
                    continue;
                }

                vi = (vi + dv) * damping;
                var speedSquared = vi.LengthSquared();
                if (speedSquared > maxSpeedSquared) vi *= maxSpeed / MathF.Sqrt(speedSquared);
                Unsafe.Add(ref v, i) = vi;
                xi += vi * h;
            }
        }
    }

    private void ApplyAttachments(float h, float tau)
    {
        var x = _x;
        var w = _w;
        for (var a = 0; a < _attachments.Count; a++)
        {
            var attachment = _attachments[a];
            var group = attachment.Group;
            if (!attachment.Enabled || group is null) continue;
            var indices = group.ParticleIndices;
            var offsets = attachment.Offsets;
            var count = Math.Min(indices.Count, offsets.Length);
            var position = Vector3.Lerp(attachment.PreviousPosition, attachment.TargetPosition, tau);
            var rotation = Quaternion.Slerp(attachment.PreviousRotation, attachment.TargetRotation, tau);
            var pin = attachment.Mode == ParticleAttachmentMode.Pin;
            var rate = float.IsFinite(attachment.PullRate) ? MathF.Max(attachment.PullRate, 0f) : 0f;
            var pull = 1f - MathF.Exp(-rate * h);
            for (var k = 0; k < count; k++)
            {
                var i = indices[k];
                if (!IsParticleActive(i)) continue;
                var target = offsets[k] == Vector3.Zero ? position : position + Vector3.Transform(offsets[k], rotation);
                if (pin) x[i] = target;
                else if (w[i] > 0f) x[i] += (target - x[i]) * pull;
            }
        }
    }

    private void SolveDistances(Rope rope)
    {
        var order = rope.Order;
        if (order.Length < 2) return;
        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        var element = rope.ElementLength;
        var rest = rope.RootRest;
        var a = order[0];
        var xa = Unsafe.Add(ref x, a);
        var wa = Unsafe.Add(ref w, a);
        for (var k = 1; k < order.Length; k++)
        {
            var b = order[k];
            var xb = Unsafe.Add(ref x, b);
            var wb = Unsafe.Add(ref w, b);
            var sum = wa + wb;
            if (sum > 0f)
            {
                var d = xb - xa;
                var length = d.Length();
                if (length > 1e-9f)
                {
                    var correction = d * ((length - rest) / (length * sum));
                    xa += correction * wa;
                    xb -= correction * wb;
                }
            }

            Unsafe.Add(ref x, a) = xa;
            a = b;
            xa = xb;
            wa = wb;
            rest = element;
        }

        Unsafe.Add(ref x, a) = xa;
    }

    private void SolveBending(Rope rope, float h)
    {
        var compliance = rope.BendCompliance;
        var order = rope.Order;
        if (!float.IsFinite(compliance) || order.Length < 3) return;
        var alpha = MathF.Max(compliance, 0f) / (h * h);
        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        const float third = 1f / 3f;
        // Sliding window over the chain: a is final once the window moves past it.
        int a = order[0], b = order[1];
        Vector3 xa = Unsafe.Add(ref x, a), xb = Unsafe.Add(ref x, b);
        float wa = Unsafe.Add(ref w, a), wb = Unsafe.Add(ref w, b);
        for (var k = 2; k < order.Length; k++)
        {
            var c = order[k];
            var xc = Unsafe.Add(ref x, c);
            var wc = Unsafe.Add(ref w, c);
            var weight = (wa + 4f * wb + wc) * (1f / 9f) + alpha;
            var bend = xb - (xa + xb + xc) * third;
            var length = bend.Length();
            if (weight > 0f && length > 1e-7f)
            {
                // Straight rest shape: C = |b - centroid|, gradients -n/3, 2n/3, -n/3.
                var scaled = bend * (-1f / weight);
                xa -= scaled * (wa * third);
                xb += scaled * (wb * 2f * third);
                xc -= scaled * (wc * third);
            }

            Unsafe.Add(ref x, a) = xa;
            a = b;
            xa = xb;
            wa = wb;
            b = c;
            xb = xc;
            wb = wc;
        }

        Unsafe.Add(ref x, a) = xa;
        Unsafe.Add(ref x, b) = xb;
    }

    private void SolveCollisions(float h, bool sampleTriggers)
    {
        var depenetration = (float.IsFinite(MaxDepenetrationSpeed) ? MathF.Max(MaxDepenetrationSpeed, 0f) : 1f) * h;
        var x = _x;
        var p = _p;
        var w = _w;
        var radius = _r;
        for (var j = 0; j < _pairCount; j++)
        {
            var collider = _pairProxy[j];
            if (collider.IsTrigger && !sampleTriggers) continue;
            var i = _pairParticle[j];
            var xi = x[i];
            var ri = radius[i];
            var d = RopeColliderDistance.Evaluate(collider, xi, out var n) - ri;
            var dynamic = w[i] > 0f && !collider.IsTrigger;
            if (dynamic && float.IsFinite(collider.Thickness))
            {
                var move = xi - p[i];
                var reach = 0.5f * collider.Thickness + ri;
                if (move.LengthSquared() > reach * reach && TryFindEntry(collider, p[i], move, ri, reach, ref xi))
                    d = RopeColliderDistance.Evaluate(collider, xi, out n) - ri;
            }

            if (d < _pairMinDistance[j])
            {
                _pairMinDistance[j] = d;
                _pairNormal[j] = n;
                _pairPoint[j] = xi - n * (d + ri);
            }

            if (!dynamic) continue;
            if (d < 0f)
            {
                xi -= n * d;
                var slide = xi - p[i];
                slide -= n * Vector3.Dot(slide, n);
                var slideLength = slide.Length();
                var depth = -d;
                if (slideLength > 0f)
                {
                    if (slideLength < _pairStaticFriction[j] * depth) xi -= slide;
                    else xi -= slide * MathF.Min(_pairDynamicFriction[j] * depth / slideLength, 1f);
                }

                // Pushing out of an old overlap must not launch the particle: cap the outward speed it yields.
                var outward = Vector3.Dot(xi - p[i], n);
                if (outward > depenetration) p[i] += n * (outward - depenetration);
            }
            else if (d < _pairStickDistance[j] && _pairStickiness[j] > 0f)
            {
                xi -= n * (d * _pairStickiness[j]);
            }

            x[i] = xi;
        }
    }

    // A fast particle may cross a thin shape within one substep: find the first point of its path inside.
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

    private void UpdateVelocities(float inverseH, float maxSpeed)
    {
        var x = _x;
        var p = _p;
        var v = _v;
        var maxSpeedSquared = maxSpeed * maxSpeed;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++)
            {
                var i = order[k];
                var vi = (x[i] - p[i]) * inverseH;
                var speedSquared = vi.LengthSquared();
                if (speedSquared > maxSpeedSquared) vi *= maxSpeed / MathF.Sqrt(speedSquared);
                v[i] = vi;
            }
        }
    }

    private void BuildPairs(float dt, float maxSpeed, Vector3 gravity)
    {
        var usable = Colliders.Usable;
        if (usable.Length == 0) return;
        if (_reach.Length < _slotCount) _reach = new float[_x.Length];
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
            var ropeMargin = _ropeMargin[r] + reachBase;
            if (_usableStick.Length < usable.Length) _usableStick = new float[usable.Length * 2];
            for (var c = 0; c < usable.Length; c++) _usableStick[c] = CombinedStickDistance(material, usable[c].Material);
            // Runs of a few particles share one box test per collider; only the survivors are tested per particle.
            for (var start = 0; start < order.Length; start += PairChunk)
            {
                var end = Math.Min(start + PairChunk, order.Length);
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var k = start; k < end; k++)
                {
                    var i = order[k];
                    // Far enough to cover this step's motion, the contact offset and a pinned or pulled jump.
                    var reach = radius[i] + ropeMargin + MathF.Min(v[i].Length(), maxSpeed) * dt;
                    reachOf[i] = reach;
                    min = Vector3.Min(min, x[i] - new Vector3(reach));
                    max = Vector3.Max(max, x[i] + new Vector3(reach));
                }

                var candidateCount = 0;
                for (var c = 0; c < usable.Length; c++)
                {
                    var collider = usable[c];
                    var stick = _usableStick[c];
                    if (!collider.Unbounded && !Overlaps(min - new Vector3(stick), max + new Vector3(stick), collider.BoundsMin, collider.BoundsMax))
                        continue;
                    if (candidateCount == _candidates.Length)
                    {
                        Array.Resize(ref _candidates, _candidates.Length * 2);
                        Array.Resize(ref _candidateStick, _candidates.Length);
                    }

                    _candidates[candidateCount] = collider;
                    _candidateStick[candidateCount++] = stick;
                }

                for (var k = start; k < end && candidateCount > 0; k++)
                {
                    var i = order[k];
                    var reach = reachOf[i];
                    var xi = x[i];
                    for (var c = 0; c < candidateCount; c++)
                    {
                        var collider = _candidates[c];
                        var stick = _candidateStick[c];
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

                        AddPair(i, collider, material, stick);
                    }
                }
            }
        }
    }

    private void AddPair(int particle, RopeColliderProxy collider, RopeCollisionMaterial? ropeMaterial, float stickDistance)
    {
        if (_pairCount == _pairParticle.Length) EnsurePairCapacity(_pairParticle.Length * 2);
        var j = _pairCount++;
        var colliderMaterial = collider.Material;
        _pairParticle[j] = particle;
        _pairProxy[j] = collider;
        _pairDynamicFriction[j] = Combine(ropeMaterial?.DynamicFriction, colliderMaterial?.DynamicFriction, DefaultDynamicFriction);
        _pairStaticFriction[j] = Combine(ropeMaterial?.StaticFriction, colliderMaterial?.StaticFriction, DefaultStaticFriction);
        _pairStickiness[j] = Math.Clamp(MathF.Max(Sanitise(ropeMaterial?.Stickiness), Sanitise(colliderMaterial?.Stickiness)), 0f, 1f);
        _pairStickDistance[j] = stickDistance;
        _pairMinDistance[j] = float.MaxValue;
        _pairNormal[j] = Vector3.UnitY;
        _pairPoint[j] = _x[particle];
    }

    // Sized up front for a few colliders per particle, so a rope brushing more colliders later does not allocate.
    internal void EnsurePairCapacity(int size)
    {
        if (_pairParticle.Length >= size) return;
        Array.Resize(ref _pairParticle, size);
        Array.Resize(ref _pairProxy, size);
        Array.Resize(ref _pairDynamicFriction, size);
        Array.Resize(ref _pairStaticFriction, size);
        Array.Resize(ref _pairStickiness, size);
        Array.Resize(ref _pairStickDistance, size);
        Array.Resize(ref _pairMinDistance, size);
        Array.Resize(ref _pairNormal, size);
        Array.Resize(ref _pairPoint, size);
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

    private void RepairBrokenRopes()
    {
        var x = _x;
        var v = _v;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var rope = _ropes[r];
            var order = rope.Order;
            var broken = false;
            for (var k = 0; k < order.Length && !broken; k++)
            {
                var xi = x[order[k]];
                var vi = v[order[k]];
                // NaN fails every comparison, so this also catches it.
                broken = !(MathF.Abs(xi.X) < FarAway && MathF.Abs(xi.Y) < FarAway && MathF.Abs(xi.Z) < FarAway
                           && float.IsFinite(vi.X) && float.IsFinite(vi.Y) && float.IsFinite(vi.Z));
            }

            if (!broken) continue;
            var root = x[order[0]];
            if (!(MathF.Abs(root.X) < FarAway && MathF.Abs(root.Y) < FarAway && MathF.Abs(root.Z) < FarAway))
                root = Vector3.Zero;
            rope.ResetShape(root, Gravity);
            ResetCount++;
        }
    }

    private void BuildReport()
    {
        var offset = ContactOffset;
        for (var j = 0; j < _pairCount; j++)
        {
            var d = _pairMinDistance[j];
            if (!(d <= offset)) continue;
            var i = _pairParticle[j];
            _report.Add(new RopeContact(d, _simplexOf[i], _pairProxy[j].Index, _pairPoint[j], _pairNormal[j], i));
        }
    }
}
