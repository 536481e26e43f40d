namespace Strandbridge.Engine.Scenes;

/// <summary>Orders components by <see cref="Component.BeginOrder"/>, so begins run as if the scene scanned them all.</summary>
internal sealed class BeginOrderComparer : IComparer<Component>
{
    public static readonly BeginOrderComparer Instance = new();

    /// <summary>The same order as a delegate made once: sorting with a comparer makes a new one per sort.</summary>
    public static readonly Comparison<Component> Comparison = Instance.Compare;

    public int Compare(Component? x, Component? y) => (x?.BeginOrder ?? 0).CompareTo(y?.BeginOrder ?? 0);
}
