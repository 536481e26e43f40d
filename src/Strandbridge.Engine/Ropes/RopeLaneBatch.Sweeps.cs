using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The constraint sweeps of a substep in lanes: distances, bending and tethers, root to tip.</summary>
internal sealed partial class RopeLaneBatch
{
    // The distance and bending sweeps of a group, or of two side by side. A group alone (a chunk of one lane group
    // on a worker, or the last of an odd count) goes through its rows in both sweeps together, bending a window
    // behind, so the two chains fill each other's waits as two groups do. Bending reads a row only once the
    // distance sweep has stored it for good and writes none that sweep still reads, so the results are those of
    // one sweep after the other.
    private void SolveDistancesAndBending(int g, int other)
    {
        var rows = _groupRows[g];
        if (other >= 0 || rows < 3)
        {
            SolveDistances(g, other);
            SolveBending(g, other);
            return;
        }

        var width = Width;
        var element = _element.Load(g * width);
        var rest = _rootRest.Load(g * width);
        var a = _groupBase[g] * width;
        var xa = _x.Load(a);
        var wa = _w.Load(a);
        // Segments (0, 1) and (1, 2): rows 0 and 1 are final.
        DistanceRow(ref xa, ref wa, ref rest, element, ref a);
        DistanceRow(ref xa, ref wa, ref rest, element, ref a);
        var ba = _groupBase[g] * width;
        var bb = ba + width;
        var bxa = _x.Load(ba);
        var bwa = _w.Load(ba);
        var bxb = _x.Load(bb);
        var bwb = _w.Load(bb);
        for (var k = 3; k < rows; k++)
        {
            // Segment (k - 1, k) stores row k - 1, the last the window (k - 3, k - 2, k - 1) reads.
            DistanceRow(ref xa, ref wa, ref rest, element, ref a);
            BendingRow(ref bxa, ref bwa, ref bxb, ref bwb, ref ba, ref bb);
        }

        _x.Store(a, xa);
        BendingRow(ref bxa, ref bwa, ref bxb, ref bwb, ref ba, ref bb);
        _x.Store(ba, bxa);
        _x.Store(bb, bxb);
    }

    // Root to tip, the particle behind carried in registers, as the scalar sweep does. Two groups go through
    // the rows side by side: each row waits on the one before (a square root and a division), so a second,
    // independent chain fills the wait. Groups share nothing, so the results are those of one after the other.
    private void SolveDistances(int g, int other)
    {
        var width = Width;
        var rows = _groupRows[g];
        var otherRows = other >= 0 ? _groupRows[other] : 0;
        if (rows < 2 && otherRows < 2) return;
        // A single particle has no segment, and the group's rows end at its root.
        if (rows < 2) (g, other, rows, otherRows) = (other, -1, otherRows, 0);
        var element = _element.Load(g * width);
        var rest = _rootRest.Load(g * width);
        var a = _groupBase[g] * width;
        var xa = _x.Load(a);
        var wa = _w.Load(a);
        var otherElement = element;
        var otherRest = rest;
        var oa = a;
        var oxa = xa;
        var owa = wa;
        if (otherRows < 2) otherRows = 0;
        else
        {
            otherElement = _element.Load(other * width);
            otherRest = _rootRest.Load(other * width);
            oa = _groupBase[other] * width;
            oxa = _x.Load(oa);
            owa = _w.Load(oa);
        }

        var both = Math.Min(rows, otherRows);
        var k = 1;
        for (; k < both; k++)
        {
            DistanceRow(ref xa, ref wa, ref rest, element, ref a);
            DistanceRow(ref oxa, ref owa, ref otherRest, otherElement, ref oa);
        }

        for (var j = k; j < rows; j++) DistanceRow(ref xa, ref wa, ref rest, element, ref a);
        for (var j = k; j < otherRows; j++) DistanceRow(ref oxa, ref owa, ref otherRest, otherElement, ref oa);
        if (rows >= 2) _x.Store(a, xa);
        if (otherRows >= 2) _x.Store(oa, oxa);
    }

    // One segment of the sweep: corrects row a and the next, stores row a and carries the next.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DistanceRow(ref WideVector3 xa, ref Vector<float> wa, ref Vector<float> rest, Vector<float> element, ref int a)
    {
        var b = a + Width;
        var xb = _x.Load(b);
        var wb = _w.Load(b);
        var sum = wa + wb;
        var d = xb - xa;
        var length = Vector.SquareRoot(WideVector3.Dot(d, d));
        var ok = Vector.GreaterThan(sum, Vector<float>.Zero) & Vector.GreaterThan(length, new Vector<float>(1e-9f)) & _active.Load(b);
        var correction = d * ((length - rest) / (length * sum));
        _x.Store(a, WideVector3.Select(ok, xa + correction * wa, xa));
        xa = WideVector3.Select(ok, xb - correction * wb, xb);
        wa = wb;
        rest = element;
        a = b;
    }

    // The triangle bending term over the window (a, b, c), as the scalar sweep does; two groups side by side,
    // as the distance sweep.
    private void SolveBending(int g, int other)
    {
        var width = Width;
        var rows = _groupRows[g];
        var otherRows = other >= 0 ? _groupRows[other] : 0;
        if (rows < 3 && otherRows < 3) return;
        // A group too short to bend reads no rows: the one after its root may lie past the lanes.
        if (rows < 3) (g, other, rows, otherRows) = (other, -1, otherRows, 0);
        var a = _groupBase[g] * width;
        var b = a + width;
        var xa = _x.Load(a);
        var wa = _w.Load(a);
        var xb = _x.Load(b);
        var wb = _w.Load(b);
        var oa = a;
        var ob = b;
        var (oxa, owa, oxb, owb) = (xa, wa, xb, wb);
        if (otherRows < 3) otherRows = 0;
        else
        {
            oa = _groupBase[other] * width;
            ob = oa + width;
            oxa = _x.Load(oa);
            owa = _w.Load(oa);
            oxb = _x.Load(ob);
            owb = _w.Load(ob);
        }

        var both = Math.Min(rows, otherRows);
        var k = 2;
        for (; k < both; k++)
        {
            BendingRow(ref xa, ref wa, ref xb, ref wb, ref a, ref b);
            BendingRow(ref oxa, ref owa, ref oxb, ref owb, ref oa, ref ob);
        }

        for (var j = k; j < rows; j++) BendingRow(ref xa, ref wa, ref xb, ref wb, ref a, ref b);
        for (var j = k; j < otherRows; j++) BendingRow(ref oxa, ref owa, ref oxb, ref owb, ref oa, ref ob);
        if (rows >= 3)
        {
            _x.Store(a, xa);
            _x.Store(b, xb);
        }

        if (otherRows >= 3)
        {
            _x.Store(oa, oxa);
            _x.Store(ob, oxb);
        }
    }

    // One window of the bending sweep: corrects (a, b, c), stores row a and carries b and c on as the next a and b.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BendingRow(ref WideVector3 xa, ref Vector<float> wa, ref WideVector3 xb, ref Vector<float> wb, ref int a, ref int b)
    {
        const float third = 1f / 3f;
        var c = b + Width;
        var xc = _x.Load(c);
        var wc = _w.Load(c);
        var weight = (wa + 4f * wb + wc) * (1f / 9f) + _alpha.Load(b);
        var bend = xb - (xa + xb + xc) * third;
        var ok = Vector.GreaterThan(weight, Vector<float>.Zero) & Vector.GreaterThan(WideVector3.Dot(bend, bend), new Vector<float>(1e-14f))
                 & _bends.Load(c);
        var scaled = bend * (new Vector<float>(-1f) / weight);
        _x.Store(a, WideVector3.Select(ok, xa - scaled * (wa * third), xa));
        xa = WideVector3.Select(ok, xb + scaled * (wb * 2f * third), xb);
        wa = wb;
        xb = WideVector3.Select(ok, xc - scaled * (wc * third), xc);
        wb = wc;
        a = b;
        b = c;
    }

    // Long-range tethers from the pinned root, as the scalar pass; most substeps pull no particle of a group.
    private void SolveTethers(int g)
    {
        var width = Width;
        var lane = g * width;
        var tethered = _tethered.Load(lane);
        if (Vector.EqualsAll(tethered, Vector<int>.Zero)) return;
        var zero = Vector<float>.Zero;
        var first = _groupBase[g] * width;
        var origin = _x.Load(first);
        var reach = _rootRest.Load(lane);
        var element = _element.Load(lane);
        var end = first + _groupRows[g] * width;
        for (var q = first + width; q < end; q += width)
        {
            var x = _x.Load(q);
            var d = x - origin;
            var distanceSquared = WideVector3.Dot(d, d);
            var pull = Vector.GreaterThan(distanceSquared, reach * reach) & Vector.GreaterThan(_w.Load(q), zero)
                       & _active.Load(q) & tethered;
            if (!Vector.EqualsAll(pull, Vector<int>.Zero)) _x.Store(q, WideVector3.Select(pull, origin + d * (reach / Vector.SquareRoot(distanceSquared)), x));
            reach += element;
        }
    }
}
