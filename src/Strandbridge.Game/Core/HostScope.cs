using Strandbridge.Engine.Hosting;

namespace Strandbridge.Game.Core;

/// <summary>
/// Where the game's statics keep their state: in the registries of the current host, so each host (each test)
/// has its own. Without any host (a unit test of an event alone) a registry of this flow of control stands in.
/// </summary>
internal static class HostScope
{
    private static readonly AsyncLocal<HostRegistry?> Detached = new();

    /// <summary>State that lives as long as the host.</summary>
    public static HostRegistry Registry => GameHost.Current?.Registry ?? (Detached.Value ??= new HostRegistry());

    /// <summary>The single instance of a scene object type in the current host's scene, or null.</summary>
    public static T? SceneInstance<T>() where T : class => GameHost.Current?.SceneRegistry.Get<T>();
}
