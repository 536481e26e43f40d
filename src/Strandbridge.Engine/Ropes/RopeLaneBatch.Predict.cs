/*
 * Moves the particles of all lanes ahead by one substep, and at the step's end turns their last
 * movement into velocities. Predict leaves the substep's starting position in _p and the predicted
 * one in _x; whatever shifts _x afterwards shows up in the velocity taken from (x - p) / h.
 * DeriveVelocities does the same after the last substep and stores the result in _v. Both add to
 * the lanes' _hits and _fastest.
 */
using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>The prediction of each substep and the velocities at the step's end, in lanes.</summary>
internal sealed partial class RopeLaneBatch
{
    /// <summary>
    /// With deriveVelocity false the velocities come from _v as gathered; Predict never updates _v,
    /// so a later substep must derive them or lose the motion since the gather.
    /// </summary>
    private void Predict(float h, bool deriveVelocity)
    {
        var width = Width;
        var inverseH = 1f / h;
        var zero = Vector<float>.Zero;
        for (var g = 0; g < _groupCount; g++)
        {
            var lane = g * width;
            var dv = _dv.Load(lane);
            var damping = _damping.Load(lane);
            var maxSpeed = _maxSpeed.Load(lane);
            var maxSpeedSquared = maxSpeed * maxSpeed;
            var airDrag = _airDrag.Load(lane);
            var air = _air.Load(lane);
            var drags = _drags.Load(lane);
            var rootRelative = _rootRelative.Load(lane);
            var relative = _relative.Load(lane);
            var carryStep = _carryStep.Load(lane);
            var carries = _carries.Load(lane);
            var hits = _hits.Load(lane);
            var fastest = _fastest.Load(lane);

            var first = _groupBase[g] * width;
            // Read before the loop, which overwrites the root row's _x and _p in its first pass.
            var root = deriveVelocity ? (_x.Load(first) - _p.Load(first)) * inverseH : _v.Load(first);
            var carry = root * carryStep;

            var end = first + _groupRows[g] * width;
            for (var q = first; q < end; q += width)
            {
                var x = _x.Load(q);
                var v = deriveVelocity ? (x - _p.Load(q)) * inverseH : _v.Load(q);
                var free = Vector.GreaterThan(_w.Load(q), zero);
                v = (v + dv) * damping;
                if (_anyDrag) v = WideVector3.Select(drags, v + (air - v) * airDrag, v);
                if (_anyRelative) v = WideVector3.Select(relative, root + (v - root) * rootRelative, v);
                var speedSquared = WideVector3.Dot(v, v);
                // Uses the speed before the cap, and counts held particles as zero.
                fastest = Vector.Max(fastest, Vector.ConditionalSelect(free, speedSquared, zero));
                v = RopeSpeedCap.Apply(v, speedSquared, maxSpeed, maxSpeedSquared, free, ref hits);

                var next = x + v * h;
                var previous = x;
                if (_anyCarry)
                {
                    var carried = carries & free & ~_touching.Load(q);
                    // Moving the previous position by the carry as well keeps it out of the
                    // derived velocity: with v * h = 0.05 and carry = 0.02, x moves 0.07 but x - p
                    // stays 0.05.
                    next = WideVector3.Select(carried, x + (v * h + carry), next);
                    previous = WideVector3.Select(carried, x + carry, x);
                }

                // Held particles get it too, so a root moved after this has a velocity that its
                // rope can follow.
                _p.Store(q, previous);
                _x.Store(q, WideVector3.Select(free, next, x));
            }

            _hits.Store(lane, hits);
            _fastest.Store(lane, fastest);
        }
    }

    // The step's velocities from the last substep, capped, and tiny values flushed, as the solver does rope by rope.
    private void DeriveVelocities(float inverseH)
    {
        var width = Width;
        // Unlike in Predict, held particles are capped and counted as well.
        var every = new Vector<int>(-1);
        for (var g = 0; g < _groupCount; g++)
        {
            var lane = g * width;
            var maxSpeed = _maxSpeed.Load(lane);
            var maxSpeedSquared = maxSpeed * maxSpeed;
            var hits = _hits.Load(lane);
            var fastest = _fastest.Load(lane);
            var first = _groupBase[g] * width;
            var end = first + _groupRows[g] * width;
            for (var q = first; q < end; q += width)
            {
                var x = _x.Load(q);
                var v = (x - _p.Load(q)) * inverseH;
                var speedSquared = WideVector3.Dot(v, v);
                fastest = Vector.Max(fastest, speedSquared);
                v = RopeSpeedCap.Apply(v, speedSquared, maxSpeed, maxSpeedSquared, every, ref hits);
                _v.Store(q, WideVector3.FlushTiny(v));
                _x.Store(q, WideVector3.FlushTiny(x));
            }

            _hits.Store(lane, hits);
            _fastest.Store(lane, fastest);
        }
    }
}
