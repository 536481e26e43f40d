/*
 * Keeps 3D vectors as three parallel float arrays sharing one index, so a row of lanes loads
 * straight into SIMD vectors while single lanes still read and write as a Vector3.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>A three-component struct-of-arrays field of the lanes: x, y and z each in a <see cref="LaneBuffer{T}"/>.</summary>
internal struct LaneBuffer3
{
    public LaneBuffer<float> X;
    public LaneBuffer<float> Y;
    public LaneBuffer<float> Z;

    /// <summary>
    /// X answers for all three, which holds while they are only resized together through Ensure and
    /// Release.
    /// </summary>
    public readonly int Length => X.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly WideVector3 Load(int index) => new(X.Load(index), Y.Load(index), Z.Load(index));

    /// <summary>
    /// Overwrites a full row unchecked: with 8 lanes, index 16 writes 16 to 23 in each array.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Store(int index, WideVector3 value)
    {
        X.Store(index, value.X);
        Y.Store(index, value.Y);
        Z.Store(index, value.Z);
    }

    /// <summary>One lane's value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Get(int index) => new(X[index], Y[index], Z[index]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Set(int index, Vector3 value)
    {
        X[index] = value.X;
        Y[index] = value.Y;
        Z[index] = value.Z;
    }

    public void Ensure(int size)
    {
        X.Ensure(size);
        Y.Ensure(size);
        Z.Ensure(size);
    }

    /// <summary>
    /// Drops the arrays, so Ensure must run again before any access.
    /// </summary>
    public void Release()
    {
        X.Release();
        Y.Release();
        Z.Release();
    }
}
