using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// One solver's particles as they lie in a lane batch: a slot maps to one float in each component array. The
/// map is written by the batch for every particle it holds, so places are valid and read unchecked.
/// </summary>
internal readonly struct RopeLaneStore : IRopeParticleStore
{
    private readonly int[] _laneIndex;
    private readonly float[] _x, _y, _z, _px, _py, _pz;

    public RopeLaneStore(int[] laneIndex, float[] x, float[] y, float[] z, float[] px, float[] py, float[] pz)
    {
        _laneIndex = laneIndex;
        _x = x;
        _y = y;
        _z = z;
        _px = px;
        _py = py;
        _pz = pz;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Locate(int slot) => _laneIndex[slot];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPosition(int place) => new(At(_x, place), At(_y, place), At(_z, place));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPosition(int place, Vector3 value)
    {
        At(_x, place) = value.X;
        At(_y, place) = value.Y;
        At(_z, place) = value.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPrevious(int place) => new(At(_px, place), At(_py, place), At(_pz, place));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPrevious(int place, Vector3 value)
    {
        At(_px, place) = value.X;
        At(_py, place) = value.Y;
        At(_pz, place) = value.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float At(float[] array, int place) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), place);
}
