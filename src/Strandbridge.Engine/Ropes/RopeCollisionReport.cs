namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The contacts of one solver step, ordered rope by rope, root to tip, then by collider index.
/// The solver reuses the same report object every step; copy contacts out if they must outlive the handler.
/// </summary>
public sealed class RopeCollisionReport
{
    private RopeContact[] _contacts = new RopeContact[64];

    public int Count { get; private set; }

    public RopeContact this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _contacts[index];
        }
    }

    public ReadOnlySpan<RopeContact> Contacts => new(_contacts, 0, Count);

    internal void Clear() => Count = 0;

    internal void EnsureCapacity(int size)
    {
        if (_contacts.Length < size) Array.Resize(ref _contacts, size);
    }

    internal void Add(in RopeContact contact)
    {
        if (Count == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[Count++] = contact;
    }
}
