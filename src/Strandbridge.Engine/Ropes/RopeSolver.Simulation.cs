using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

public sealed partial class RopeSolver
{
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
        if (!BeginStep(dt)) return;
        RunSubsteps();
        EndStep();
    }

    internal RopeStepTerms Terms => _terms;

    /// <summary>Runs the three sweeps one after another instead of interleaved (the reference the interleaving must match).</summary>
    internal bool PlainSweeps { get; set; }

    /// <summary>
    /// Everything before the substeps: masses, attachments, lay-over, broad phase. False when there is nothing to
    /// step. With <paramref name="laneEntries"/>, the entry faces of solid pairs the lanes project are left for
    /// the lanes to find (<see cref="RopeLaneContacts"/>), or for <see cref="FindDeferredEntries"/>.
    /// </summary>
    internal bool BeginStep(float dt, bool laneEntries = false, RopeColliderQueryCache? queries = null)
    {
        _laneEntries = laneEntries;
        _report.Clear();
        _reportPending = true;
        _pairCount = 0;
        if (!(dt > 0f) || _ropes.Count == 0) return false;
        dt = MathF.Min(dt, MaxStepLength);
        var terms = _terms;
        terms.Set(this, dt);
        _capHits = 0;
        _fastestSquared = 0f;

        var maxSpeed = terms.MaxSpeed;
        ResetMasses();
        PrepareAttachments(maxSpeed * dt, TeleportAboveMaxSpeed ? MathF.Min(TeleportDistance, maxSpeed * dt) : TeleportDistance);
        for (var r = 0; r < _ropes.Count; r++)
        {
            if (_ropes[r].PendingLayOver) _ropes[r].LayOverColliders();
            MarkSnaggedParticles(_ropes[r]);
        }

        BuildPairs(dt, maxSpeed, terms.Gravity, queries);
        return true;
    }

    /// <summary>The substeps of a begun step, rope by rope.</summary>
    internal void RunSubsteps()
    {
        for (var s = 1; s <= _terms.Substeps; s++) Substep(s);
    }

    private void Substep(int s)
    {
        var terms = _terms;
        var h = terms.H;
        // Velocities of the previous substep are derived inside the next prediction, saving a pass.
        if (terms.Shaped) PredictShaped(s > 1);
        else Predict(h, terms.Gravity, terms.Damping, terms.MaxSpeed, deriveVelocity: s > 1);
        ApplyAttachments(h, s / (float)terms.Substeps, terms.MaxSpeed * h);
        var sampleTriggers = SamplesTriggers(s, terms.Substeps);
        for (var r = 0; r < _ropes.Count; r++) SolveRope(r, h, terms.Depenetration, sampleTriggers);
    }

    // Triggers only report; sampling them twice a step is enough and saves most of their cost.
    internal static bool SamplesTriggers(int substep, int substeps) => substep == substeps || substep == (substeps + 1) / 2;

    /// <summary>
    /// Everything after the substeps: velocities (unless a lane batch derived them already), attachment poses,
    /// repairs, the report and the counters.
    /// </summary>
    internal void EndStep(bool velocitiesDerived = false)
    {
        var terms = _terms;
        if (!velocitiesDerived) UpdateVelocities(1f / terms.H, terms.MaxSpeed);

        for (var a = 0; a < _attachments.Count; a++) _attachments[a].EndStep();
        RepairBrokenRopes();
        BuildReport();
        if (terms.Carry > 0f) MarkTouchingParticles();
        LastStepSpeedCapHits = _capHits;
        SpeedCapHits += _capHits;
        LastStepFastestSpeed = MathF.Sqrt(_fastestSquared);
        FastestSpeed = MathF.Max(FastestSpeed, LastStepFastestSpeed);
        StepCount++;
        Version++;
    }

    /// <summary>Speed-cap hits and the fastest squared speed found by a lane pass, added to this step's counters.</summary>
    internal void AddSpeedCounts(int hits, float fastestSquared)
    {
        _capHits += hits;
        _fastestSquared = MathF.Max(_fastestSquared, fastestSquared);
    }

    private void ResetMasses()
    {
        if (_ropeMargin.Length < _ropes.Count)
        {
            _ropeMargin = new float[_ropes.Count * 2];
            _ropePairStart = new int[_ropes.Count * 2];
            _ropePairEnd = new int[_ropes.Count * 2];
        }
        for (var r = 0; r < _ropes.Count; r++)
        {
            _ropeMargin[r] = 0f;
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++) _w[order[k]] = _baseW[order[k]];
        }
    }

    private void PrepareAttachments(float maxPull, float teleportDistance)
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
                if (jump.Length() > teleportDistance)
                {
                    // A jump (spawn, re-parent, hitch) carries the rope along instead of whipping it.
                    _ropes[_ropeOf[first]].Translate(jump);
                    attachment.PreviousPosition = target;
                    attachment.PreviousRotation = attachment.TargetRotation;
                }
            }

            var travel = Vector3.Distance(attachment.PreviousPosition, target);
            attachment.FollicleParticle = -1;
            if (attachment.Mode == ParticleAttachmentMode.Pin && attachment.FollicleDirection != Vector3.Zero
                && IsParticleActive(first) && _ropes[_ropeOf[first]] is var rooted && rooted.RootParticle == first
                && rooted.ParticleCount > 1)
            {
                var follicle = rooted.Order[1];
                attachment.FollicleParticle = follicle;
                attachment.FollicleDistance = rooted.RootRest;
                _w[follicle] = 0f;
                ref var follicleMargin = ref _ropeMargin[rooted.Index];
                // The follicle swings with the target's turn as well as its travel.
                follicleMargin = MathF.Max(follicleMargin, travel + 2f * rooted.RootRest);
            }

            for (var k = 0; k < indices.Count; k++)
            {
                var i = indices[k];
                if (!IsParticleActive(i)) continue;
                if (attachment.Mode == ParticleAttachmentMode.Pin) _w[i] = 0f;
                // A pull moves its particle no further per step than a free particle may, however far the target
                // (a tip held out of reach): more would widen the broad phase over half the level for nothing.
                var reach = attachment.Mode == ParticleAttachmentMode.Pin
                    ? travel
                    : MathF.Min(travel + Vector3.Distance(x[i], target), maxPull);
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
        var hits = 0;
        var fastest = 0f;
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
                // Velocities are not stored here: nothing reads them within a step, and the step's end derives them.
                if (Unsafe.Add(ref w, i) <= 0f) continue;
                vi = (vi + dv) * damping;
                var speedSquared = RopeColliderDistance.Dot(vi, vi);
                fastest = MathF.Max(fastest, speedSquared);
                vi = RopeSpeedCap.Apply(vi, speedSquared, maxSpeed, maxSpeedSquared, ref hits);
                xi += vi * h;
            }
        }

        _capHits += hits;
        _fastestSquared = MathF.Max(_fastestSquared, fastest);
    }

    // Prediction with the shaping terms for hair: drag towards the air, damping relative to the root, and a
    // share of the root's motion carried along without becoming velocity. Kept apart so ropes without them
    // step exactly as before. The root's motion is that of the last substep.
    private void PredictShaped(bool deriveVelocity)
    {
        var terms = _terms;
        var h = terms.H;
        var gravity = terms.Gravity;
        var damping = terms.Damping;
        var maxSpeed = terms.MaxSpeed;
        var airDrag = terms.AirDrag;
        var airVelocity = terms.AirVelocity;
        var rootRelative = terms.RootRelative;
        var carryShare = terms.Carry;
        var x = _x;
        var p = _p;
        var v = _v;
        var w = _w;
        var touching = _touching;
        var dv = gravity * h;
        var inverseH = 1f / h;
        var maxSpeedSquared = maxSpeed * maxSpeed;
        var hits = 0;
        var fastest = 0f;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var order = _ropes[r].Order;
            var root = order[0];
            var rootVelocity = deriveVelocity ? (x[root] - p[root]) * inverseH : v[root];
            var carry = rootVelocity * (carryShare * h);
            for (var k = 0; k < order.Length; k++)
            {
                var i = order[k];
                var vi = deriveVelocity ? (x[i] - p[i]) * inverseH : v[i];
                p[i] = x[i];
                if (w[i] <= 0f) continue;
                vi = (vi + dv) * damping;
                if (airDrag > 0f) vi += (airVelocity - vi) * airDrag;
                if (rootRelative < 1f) vi = rootVelocity + (vi - rootVelocity) * rootRelative;
                var speedSquared = RopeColliderDistance.Dot(vi, vi);
                fastest = MathF.Max(fastest, speedSquared);
                vi = RopeSpeedCap.Apply(vi, speedSquared, maxSpeed, maxSpeedSquared, ref hits);

                if (carryShare > 0f && !touching[i])
                {
                    p[i] += carry;
                    x[i] += vi * h + carry;
                }
                else
                {
                    x[i] += vi * h;
                }
            }
        }

        _capHits += hits;
        _fastestSquared = MathF.Max(_fastestSquared, fastest);
    }

    // Particles that touched a solid collider this step (lying on the floor): the root's motion is not carried onto them.
    private void MarkTouchingParticles()
    {
        for (var r = 0; r < _ropes.Count; r++)
        {
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++) _touching[order[k]] = false;
        }

        for (var j = 0; j < _pairCount; j++)
            if (!_pairs[j].Proxy.IsTrigger && _pairs[j].MinDistance <= 0f) _touching[_pairs[j].Particle] = true;
    }

    private void ApplyAttachments(float h, float tau, float maxStep)
    {
        var store = new RopeSlotStore(_x, _p);
        ApplyAttachments(ref store, h, tau, maxStep);
    }

    internal void ApplyAttachments<TStore>(ref TStore x, float h, float tau, float maxStep)
        where TStore : struct, IRopeParticleStore
    {
        var w = _w;
        for (var a = 0; a < _attachments.Count; a++)
        {
            var attachment = _attachments[a];
            var group = attachment.Group;
            if (!attachment.Enabled || group is null) continue;
            var indices = group.ParticleIndices;
            var offsets = attachment.Offsets;
            var count = Math.Min(indices.Count, offsets.Length);
            var position = PortableMath.Lerp(attachment.PreviousPosition, attachment.TargetPosition, tau);
            var rotation = PortableMath.Slerp(attachment.PreviousRotation, attachment.TargetRotation, tau);
            var pin = attachment.Mode == ParticleAttachmentMode.Pin;
            var pull = attachment.PullPerSubstep(h);
            if (attachment.FollicleParticle >= 0 && count > 0)
                x.SetPosition(x.Locate(attachment.FollicleParticle), position + Vector3.Transform(attachment.FollicleDirection, rotation) * attachment.FollicleDistance);
            for (var k = 0; k < count; k++)
            {
                var i = indices[k];
                if (!IsParticleActive(i)) continue;
                var target = offsets[k] == Vector3.Zero ? position : position + Vector3.Transform(offsets[k], rotation);
                var place = x.Locate(i);
                if (pin) x.SetPosition(place, target);
                else if (w[i] > 0f)
                {
                    // The pull comes on top of the particle's own motion this substep, so it is the whole travel
                    // from the previous position that is held to a share of the cap: capping only the pull let a
                    // held tip gather speed to the cap and drag its neighbours past it.
                    var xi = x.GetPosition(place);
                    var previous = x.GetPrevious(place);
                    var travel = xi + (target - xi) * pull - previous;
                    var limit = maxStep * PullSpeedShare;
                    var travelSquared = travel.LengthSquared();
                    if (travelSquared > limit * limit) travel *= limit / MathF.Sqrt(travelSquared);
                    x.SetPosition(place, previous + travel);
                }
            }
        }
    }

    // A segment pulled far beyond its length is caught across a collider (a strand dragged under a floor's edge
    // and held there by its own weight). Its tip-side particle passes through solids for this step, so the
    // strand comes back to its root's side one particle at a time.
    private void MarkSnaggedParticles(Rope rope)
    {
        var order = rope.Order;
        var x = _x;
        var limit = float.IsFinite(SnagReleaseStretch) && SnagReleaseStretch > 0f ? 1f + SnagReleaseStretch : float.MaxValue;
        _snagged[order[0]] = false;
        for (var k = 1; k < order.Length; k++)
        {
            var rest = k == 1 ? rope.RootRest : rope.ElementLength;
            _snagged[order[k]] = Vector3.DistanceSquared(x[order[k - 1]], x[order[k]]) > limit * limit * rest * rest;
        }
    }

    private void UpdateVelocities(float inverseH, float maxSpeed)
    {
        var x = _x;
        var p = _p;
        var v = _v;
        var maxSpeedSquared = maxSpeed * maxSpeed;
        var hits = 0;
        var fastest = 0f;
        for (var r = 0; r < _ropes.Count; r++)
        {
            var order = _ropes[r].Order;
            for (var k = 0; k < order.Length; k++)
            {
                var i = order[k];
                var vi = (x[i] - p[i]) * inverseH;
                var speedSquared = RopeColliderDistance.Dot(vi, vi);
                fastest = MathF.Max(fastest, speedSquared);
                vi = RopeSpeedCap.Apply(vi, speedSquared, maxSpeed, maxSpeedSquared, ref hits);

                v[i] = FlushTiny(vi);
                x[i] = FlushTiny(x[i]);
            }
        }

        _capHits += hits;
        _fastestSquared = MathF.Max(_fastestSquared, fastest);
    }

    /// <summary>
    /// Zeroes components below <see cref="TinyValue"/>. A settling rope's small offsets and speeds decay towards
    /// zero without reaching it; once the products made of them fall below float's normal range the CPU takes
    /// its slow path for each, and a resting rope cost up to six times a swinging one.
    /// </summary>
    private static Vector3 FlushTiny(Vector3 value) => new(
        MathF.Abs(value.X) < TinyValue ? 0f : value.X,
        MathF.Abs(value.Y) < TinyValue ? 0f : value.Y,
        MathF.Abs(value.Z) < TinyValue ? 0f : value.Z);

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
}
