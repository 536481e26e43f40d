using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// One solver's particles as they lie in a lane batch: a slot maps to one place in each lane buffer. The map is
/// written by the batch for every particle it holds, so places are valid and read unchecked.
/// </summary>
internal readonly struct RopeLaneStore : IRopeParticleStore
{
    private readonly int[] _laneIndex;
    private readonly LaneBuffer3 _x, _p;

    public RopeLaneStore(int[] laneIndex, LaneBuffer3 x, LaneBuffer3 p)
    {
        _laneIndex = laneIndex;
        _x = x;
        _p = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Locate(int slot) => _laneIndex[slot];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPosition(int place) => _x.Get(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPosition(int place, Vector3 value) => _x.Set(place, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPrevious(int place) => _p.Get(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPrevious(int place, Vector3 value) => _p.Set(place, value);
}
