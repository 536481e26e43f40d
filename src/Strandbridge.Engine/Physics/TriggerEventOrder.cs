namespace Strandbridge.Engine.Physics;

/// <summary>Exits before enters, then by registration of the first and the second collider.</summary>
internal sealed class TriggerEventOrder : IComparer<TriggerEvent>
{
    public static readonly TriggerEventOrder Instance = new();

    public int Compare(TriggerEvent x, TriggerEvent y)
    {
        if (x.IsEnter != y.IsEnter) return x.IsEnter ? 1 : -1;
        var byA = x.AId.CompareTo(y.AId);
        return byA != 0 ? byA : x.BId.CompareTo(y.BId);
    }
}
