using System.Numerics;

namespace Strandbridge.Engine.Ropes;

/// <summary>The substeps' pass over the slots, and what goes back to the solvers' pairs.</summary>
internal sealed partial class RopeLaneContacts
{
    /// <summary>One substep's collisions of group <paramref name="g"/>.</summary>
    public void Collide(RopeLaneBatch batch, int g, bool sampleTriggers)
    {
        var width = RopeLaneBatch.Width;
        var first = batch.GroupBase(g);
        var end = first + batch.GroupRows(g);
        for (var row = first; row < end; row++)
        {
            var slots = _rowSlotCount[row];
            for (var m = 0; m < slots; m++)
            {
                var slot = _rowSlotStart[row] + m;
                ref var b = ref SlotBase(slot);
                var solids = LoadMask(ref b, SolidsField);
                var path = Vector<int>.Zero;
                if (!Vector.EqualsAll(solids, Vector<int>.Zero)) path = CollideSolids(batch, row * width, ref b, _slotSolidShaped[slot], solids);
                if (sampleTriggers && _slotTriggers[slot]) SampleTriggers(batch, row * width, ref b, _slotTriggerShaped[slot]);
                // Triggers only count on their sampled substeps.
                var scalar = sampleTriggers ? _slotScalar[slot] : _slotSolidScalar[slot];
                if (!scalar && Vector.EqualsAll(path, Vector<int>.Zero)) continue;
                CollideScalar(batch, row, ref b, path, sampleTriggers);
            }
        }
    }

    // Lanes of a slot that the solver's own pass takes: planes, and lanes that need the path search.
    private void CollideScalar(RopeLaneBatch batch, int row, ref float b, Vector<int> path, bool sampleTriggers)
    {
        for (var l = 0; l < RopeLaneBatch.Width; l++)
        {
            var j = IntAt(ref b, PairField, l);
            var solid = IntAt(ref b, SolidsField, l) != 0;
            if (j < 0 || IntAt(ref b, TriggersField, l) != 0 || (solid && path[l] == 0)) continue;
            var solver = batch.SolverOfPlace(row * RopeLaneBatch.Width + l);
            var store = batch.StoreOf(solver);
            if (solid)
            {
                ReportToPair(solver, j, ref b, l);
                EntryToPair(solver, j, ref b, l);
            }

            try
            {
                solver.CollidePair(ref store, j, solver.Terms.Depenetration, sampleTriggers);
            }
            catch (Exception e)
            {
                batch.Fail(e);
            }

            if (solid) ReportFromPair(solver, j, ref b, l);
        }
    }

    /// <summary>
    /// Hands the nearest approaches found in lanes back to the pairs, for the solvers' reports: lanes that met
    /// nothing left their pairs as they were, and only a reported approach needs its normal and point.
    /// </summary>
    public void WriteBack(RopeLaneBatch batch)
    {
        var width = RopeLaneBatch.Width;
        var never = new Vector<float>(float.MaxValue);
        _laneSolversGroup = -1;
        for (var row = 0; row < batch.RowCount; row++)
        for (var m = 0; m < _rowSlotCount[row]; m++)
        {
            LoadLaneSolvers(batch, row);
            ref var b = ref SlotBase(_rowSlotStart[row] + m);
            var met = (LoadMask(ref b, SolidsField) | LoadMask(ref b, TriggersField)) & Vector.LessThan(Load(ref b, MinDistanceField), never);
            var lanes = LaneBits(met);
            while (lanes != 0)
            {
                var l = BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                var solver = _laneSolvers[l]!;
                ref var pair = ref solver.PairArray[IntAt(ref b, PairField, l)];
                var d = At(ref b, MinDistanceField, l);
                pair.MinDistance = d;
                if (!(d <= solver.ContactOffset)) continue;
                pair.Normal = Get3(ref b, NormalField, l);
                pair.Point = Get3(ref b, PointField, l);
            }
        }
    }

    private static void ReportToPair(RopeSolver solver, int j, ref float b, int lane)
    {
        ref var pair = ref solver.PairArray[j];
        pair.MinDistance = At(ref b, MinDistanceField, lane);
        pair.Normal = Get3(ref b, NormalField, lane);
        pair.Point = Get3(ref b, PointField, lane);
    }

    // The face a lane came in by, for the solver's own pass on it.
    private static void EntryToPair(RopeSolver solver, int j, ref float b, int lane)
    {
        ref var pair = ref solver.PairArray[j];
        pair.EntryNormal = Get3(ref b, EntryNormalField, lane);
        pair.EntrySurface = Get3(ref b, EntrySurfaceField, lane);
    }

    private static void ReportFromPair(RopeSolver solver, int j, ref float b, int lane)
    {
        ref var pair = ref solver.PairArray[j];
        At(ref b, MinDistanceField, lane) = pair.MinDistance;
        Set3(ref b, NormalField, lane, pair.Normal);
        Set3(ref b, PointField, lane, pair.Point);
    }
}
