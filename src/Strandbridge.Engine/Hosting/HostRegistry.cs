namespace Strandbridge.Engine.Hosting;

/// <summary>
/// One object per type, owned by one host: the home of what the game reaches through statics, so two hosts
/// (two tests at once) never share them. Lookups allocate nothing; the host empties its scene registry when a
/// scene unloads. Used on the main thread only.
/// </summary>
public sealed class HostRegistry
{
    private static int _slotCount;
    private object?[] _items = new object?[16];

    internal static int NextSlot() => Interlocked.Increment(ref _slotCount) - 1;

    /// <summary>The object of the type, or null when none is set.</summary>
    public T? Get<T>() where T : class
    {
        var index = RegistrySlot<T>.Index;
        return index < _items.Length ? (T?)_items[index] : null;
    }

    /// <summary>The object of the type; throws, naming the type, when none is set.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is set in this host");

    /// <summary>The object of the type, made on first use.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        var item = Get<T>();
        if (item != null) return item;
        item = new T();
        Set(item);
        return item;
    }

    public void Set<T>(T? value) where T : class
    {
        var index = RegistrySlot<T>.Index;
        if (index >= _items.Length) Array.Resize(ref _items, Math.Max(index + 1, _items.Length * 2));
        _items[index] = value;
    }

    /// <summary>Drops the object of the type only when it is this one; a newer one stays.</summary>
    public void Release<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value)) Set<T>(null);
    }

    public void Clear() => Array.Clear(_items);
}
