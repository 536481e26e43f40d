using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// One struct-of-arrays field of the lanes: a value per (row, lane) or per lane, read and written a row of
/// <see cref="Vector{T}.Count"/> lanes at a time or one value at a time. Indices are made by the batch and valid
/// by construction, so they are not checked. Grows, never shrinks, until released.
/// </summary>
internal struct LaneBuffer<T>
    where T : unmanaged
{
    private T[]? _items;

    public readonly int Length => _items?.Length ?? 0;

    /// <summary>The lanes of the row starting at <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector<T> Load(int index) => Vector.LoadUnsafe(ref First, (nuint)index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Store(int index, Vector<T> value) => value.StoreUnsafe(ref First, (nuint)index);

    /// <summary>One value.</summary>
    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Unsafe.Add(ref First, index);
    }

    private readonly ref T First => ref MemoryMarshal.GetArrayDataReference(_items!);

    /// <summary>Room for at least <paramref name="size"/> values (doubling, so growth by steps stays rare); keeps what is there.</summary>
    public void Ensure(int size)
    {
        if (Length >= size) return;
        var items = _items ?? Array.Empty<T>();
        Array.Resize(ref items, Math.Max(size, items.Length * 2));
        _items = items;
    }

    /// <summary>Clears <paramref name="count"/> values from <paramref name="start"/>.</summary>
    public readonly void Clear(int start, int count) => Array.Clear(_items!, start, count);

    /// <summary>Fills <paramref name="count"/> values from <paramref name="start"/>.</summary>
    public readonly void Fill(T value, int start, int count) => Array.Fill(_items!, value, start, count);

    public void Release() => _items = null;
}
