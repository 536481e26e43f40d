/*
 * Lets the solver's generic collision and attachment passes work straight on its arrays: they turn
 * a particle index into a place with Locate, then read and write through that place.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>The solver's own particle arrays, indexed by slot (valid by construction, so unchecked).</summary>
internal readonly struct RopeSlotStore : IRopeParticleStore
{
    /// <summary>
    /// Shared, not copied, so writes reach the solver at once.
    /// </summary>
    private readonly Vector3[] _x;
    /// <summary>
    /// Velocity is derived from position minus this, so changing it alters speed without moving the
    /// particle.
    /// </summary>
    private readonly Vector3[] _p;

    public RopeSlotStore(Vector3[] x, Vector3[] p)
    {
        _x = x;
        _p = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Locate(int slot) => slot;

    /// <summary>
    /// An out-of-range slot would touch unrelated memory instead of throwing, here and in the
    /// accessors below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPosition(int slot) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_x), slot);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPosition(int slot, Vector3 value) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_x), slot) = value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 GetPrevious(int slot) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_p), slot);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPrevious(int slot, Vector3 value) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_p), slot) = value;
}
