using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Strandbridge.Game.Core;

/// <summary>
/// A read-only view of a map of lists: readers may look, only the owner changes the map or its lists. Lookups
/// allocate nothing, so per-frame code may use them.
/// </summary>
public sealed class ReadOnlyListMap<TKey, TItem> : IReadOnlyDictionary<TKey, IReadOnlyList<TItem>> where TKey : notnull
{
    public static readonly ReadOnlyListMap<TKey, TItem> Empty = new(new Dictionary<TKey, List<TItem>>());

    private readonly Dictionary<TKey, List<TItem>> _map;

    public ReadOnlyListMap(Dictionary<TKey, List<TItem>> map) => _map = map;

    public int Count => _map.Count;

    public IReadOnlyList<TItem> this[TKey key] => _map[key];

    public IEnumerable<TKey> Keys => _map.Keys;

    public IEnumerable<IReadOnlyList<TItem>> Values => _map.Values;

    public bool ContainsKey(TKey key) => _map.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out IReadOnlyList<TItem> value)
    {
        var found = _map.TryGetValue(key, out var list);
        value = list;
        return found;
    }

    public IEnumerator<KeyValuePair<TKey, IReadOnlyList<TItem>>> GetEnumerator()
    {
        foreach (var pair in _map) yield return new KeyValuePair<TKey, IReadOnlyList<TItem>>(pair.Key, pair.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
