using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>One solver's particles as they lie in a lane batch: a slot maps to one float in each component array.</summary>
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
    public Vector3 GetPosition(int slot)
    {
        var q = _laneIndex[slot];
        return new Vector3(_x[q], _y[q], _z[q]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPosition(int slot, Vector3 value)
    {
        var q = _laneIndex[slot];
        _x[q] = value.X;
        _y[q] = value.Y;
        _z[q] = value.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPrevious(int slot)
    {
        var q = _laneIndex[slot];
        return new Vector3(_px[q], _py[q], _pz[q]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPrevious(int slot, Vector3 value)
    {
        var q = _laneIndex[slot];
        _px[q] = value.X;
        _py[q] = value.Y;
        _pz[q] = value.Z;
    }
}
