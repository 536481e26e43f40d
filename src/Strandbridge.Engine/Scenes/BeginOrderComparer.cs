namespace Strandbridge.Engine.Scenes;

/// <summary>Orders components by <see cref="Component.BeginOrder"/>, so begins run as if the scene scanned them all.</summary>
internal sealed class BeginOrderComparer : IComparer<Component>
{
    public static readonly BeginOrderComparer Instance = new();

    public int Compare(Component? x, Component? y) => (x?.BeginOrder ?? 0).CompareTo(y?.BeginOrder ?? 0);
}
