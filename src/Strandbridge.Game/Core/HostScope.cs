using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;

namespace Strandbridge.Game.Core;

/// <summary>
/// Where the game's outward static names (<c>PlayerMovementController.Instance</c>, <c>EventManager.WinGame</c>, ...)
/// find their state: the registries of the current host, so each host (each test) has its own. Without any host
/// (a unit test of an event alone) a registry of this flow of control stands in. The only reader of
/// <c>GameHost.Current</c>: components reach theirs through their own <c>Host</c>.
/// </summary>
internal static class HostScope
{
    private static readonly AsyncLocal<HostRegistry?> Detached = new();

#pragma warning disable RS0030 // the one place the ambient host is read
    /// <summary>State that lives as long as the host.</summary>
    public static HostRegistry Registry => GameHost.Current?.Registry ?? (Detached.Value ??= new HostRegistry());

    /// <summary>The single instance of a scene object type in the current host's scene, or null.</summary>
    public static T? SceneInstance<T>() where T : class => GameHost.Current?.SceneRegistry.Get<T>();

    /// <summary>The current host's log, or null without a host.</summary>
    public static GameLog? Log => GameHost.Current?.Log;
#pragma warning restore RS0030
}
