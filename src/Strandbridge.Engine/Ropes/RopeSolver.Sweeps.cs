using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The constraint sweeps of one rope's substep, rope by rope (the lanes do the same in RopeLaneBatch.Sweeps.cs).</summary>
public sealed partial class RopeSolver
{
    // One substep of one rope: distances, bending and tethers root to tip, then its collisions. The three sweeps
    // are interleaved a few particles apart, each particle taken up only once the earlier sweeps are done with
    // it, so the result is exactly that of running them one after another, but the core overlaps their chains.
    // Collisions stay a loop of their own: inside the sweep their rare calls would push its state to memory.
    private void SolveRope(int r, float h, float depenetration, bool sampleTriggers)
    {
        var rope = _ropes[r];
        var order = rope.Order;
        var n = order.Length;
        var compliance = rope.BendCompliance;
        if (n < 5 || !float.IsFinite(compliance) || PlainSweeps)
        {
            SolveDistances(rope);
            SolveBending(rope, h);
            if (rope.Tethered) SolveTethers(rope);
            CollidePairs(_ropePairStart[r], _ropePairEnd[r], depenetration, sampleTriggers);
            return;
        }

        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        var element = rope.ElementLength;

        // Distance sweep: the particle at a is held in xa until the next segment is done.
        var a = order[0];
        var xa = Unsafe.Add(ref x, a);
        var wa = Unsafe.Add(ref w, a);
        var rest = rope.RootRest;

        // Bending window (bendA, bendB), two particles behind the distance sweep.
        var alpha = MathF.Max(compliance, 0f) / (h * h);
        var fallsOff = rope.BendFallsOff;
        var bendByParticle = fallsOff ? rope.BendComplianceByParticle : default;
        var inverseHSquared = 1f / (h * h);
        int bendA = 0, bendB = 0;
        Vector3 xBendA = default, xBendB = default;
        float wBendA = 0f, wBendB = 0f;

        // Tethers, one more behind.
        var tethered = rope.Tethered && Unsafe.Add(ref w, order[0]) <= 0f;
        var reach = rope.RootRest;
        var origin = default(Vector3);

        for (var k = 1; k < n; k++)
        {
            var b = order[k];
            var xb = Unsafe.Add(ref x, b);
            var wb = Unsafe.Add(ref w, b);
            var sum = wa + wb;
            if (sum > 0f)
            {
                var d = xb - xa;
                // Scalar sums: same rounding as Vector3.Length, a shorter chain than a dot-product instruction.
                var length = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
                if (length > 1e-9f)
                {
                    var correction = d * ((length - rest) / (length * sum));
                    xa += correction * wa;
                    // Most particles weigh 1, and times 1 is exact: one multiply less on the sweep's chain.
                    xb -= wb == 1f ? correction : correction * wb;
                }
            }

            Unsafe.Add(ref x, a) = xa;
            a = b;
            xa = xb;
            wa = wb;
            rest = element;
            if (k < 3) continue;

            // Particle k - 1 is now done with distances: bend the triple ending at it.
            if (k == 3)
            {
                bendA = order[0];
                bendB = order[1];
                xBendA = Unsafe.Add(ref x, bendA);
                xBendB = Unsafe.Add(ref x, bendB);
                wBendA = Unsafe.Add(ref w, bendA);
                wBendB = Unsafe.Add(ref w, bendB);
            }

            var tripleAlpha = fallsOff ? bendByParticle[k - 2] * inverseHSquared : alpha;
            Bend(ref x, ref w, order[k - 1], tripleAlpha, ref bendA, ref bendB, ref xBendA, ref xBendB, ref wBendA, ref wBendB);

            // Particle k - 3 is now done with bending.
            var q = k - 3;
            if (q > 0 && tethered)
            {
                if (q == 1) origin = Unsafe.Add(ref x, order[0]);
                Tether(ref x, ref w, order[q], origin, reach);
                reach += element;
            }
        }

        Unsafe.Add(ref x, a) = xa;
        if (fallsOff) alpha = bendByParticle[n - 2] * inverseHSquared;
        Bend(ref x, ref w, order[n - 1], alpha, ref bendA, ref bendB, ref xBendA, ref xBendB, ref wBendA, ref wBendB);
        Unsafe.Add(ref x, bendA) = xBendA;
        Unsafe.Add(ref x, bendB) = xBendB;
        for (var q = n - 3; q < n && tethered; q++)
        {
            Tether(ref x, ref w, order[q], origin, reach);
            reach += element;
        }

        CollidePairs(_ropePairStart[r], _ropePairEnd[r], depenetration, sampleTriggers);
    }

    // One step of the bending sweep: the triple (a, b, c), then the window moves on to (b, c).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Bend(ref Vector3 x, ref float w, int c, float alpha, ref int a, ref int b,
        ref Vector3 xa, ref Vector3 xb, ref float wa, ref float wb)
    {
        const float third = 1f / 3f;
        var xc = Unsafe.Add(ref x, c);
        var wc = Unsafe.Add(ref w, c);
        var weight = (wa + 4f * wb + wc) * (1f / 9f) + alpha;
        var bend = xb - (xa + xb + xc) * third;
        // Only a guard against a straight triple: the squared length needs no root.
        if (weight > 0f && RopeColliderDistance.Dot(bend, bend) > 1e-14f)
        {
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Tether(ref Vector3 x, ref float w, int i, Vector3 origin, float reach)
    {
        ref var xi = ref Unsafe.Add(ref x, i);
        var d = xi - origin;
        var distanceSquared = RopeColliderDistance.Dot(d, d);
        if (distanceSquared > reach * reach && Unsafe.Add(ref w, i) > 0f) xi = origin + d * (reach / MathF.Sqrt(distanceSquared));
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
                var length = MathF.Sqrt(RopeColliderDistance.Dot(d, d));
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
        var fallsOff = rope.BendFallsOff;
        var bendByParticle = fallsOff ? rope.BendComplianceByParticle : default;
        var inverseHSquared = 1f / (h * h);
        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        // Sliding window over the chain: a is final once the window moves past it.
        int a = order[0], b = order[1];
        Vector3 xa = Unsafe.Add(ref x, a), xb = Unsafe.Add(ref x, b);
        float wa = Unsafe.Add(ref w, a), wb = Unsafe.Add(ref w, b);
        for (var k = 2; k < order.Length; k++)
        {
            var tripleAlpha = fallsOff ? bendByParticle[k - 1] * inverseHSquared : alpha;
            Bend(ref x, ref w, order[k], tripleAlpha, ref a, ref b, ref xa, ref xb, ref wa, ref wb);
        }

        Unsafe.Add(ref x, a) = xa;
        Unsafe.Add(ref x, b) = xb;
    }

    // Long-range tethers: no particle may be further from a pinned root than the rope between them, so a tip
    // pulled beyond reach (or a fast head) cannot stretch the strand. One check per particle per substep.
    private void SolveTethers(Rope rope)
    {
        var order = rope.Order;
        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        var root = order[0];
        if (Unsafe.Add(ref w, root) > 0f) return;
        var origin = Unsafe.Add(ref x, root);
        var reach = rope.RootRest;
        var element = rope.ElementLength;
        for (var k = 1; k < order.Length; k++)
        {
            var i = order[k];
            ref var xi = ref Unsafe.Add(ref x, i);
            var d = xi - origin;
            var distanceSquared = RopeColliderDistance.Dot(d, d);
            if (distanceSquared > reach * reach && Unsafe.Add(ref w, i) > 0f) xi = origin + d * (reach / MathF.Sqrt(distanceSquared));
            reach += element;
        }
    }
}
