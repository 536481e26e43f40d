namespace Strandbridge.Engine.Hosting;

/// <summary>One index per registered type, handed out on first use, so a registry lookup is an array read.</summary>
internal static class RegistrySlot<T> where T : class
{
    public static readonly int Index = HostRegistry.NextSlot();
}
