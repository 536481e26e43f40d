/*
 * Tests the registry that keeps one object per type, its two lifetimes on a host (scene and host),
 * and which host counts as current. The empty marker classes serve only as distinct type keys.
 */
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Tests.Hosting;

public class HostRegistryTests
{
    private sealed class Marker
    {
    }

    private sealed class OtherMarker
    {
    }

    [Fact]
    public void Each_type_has_its_own_slot_and_release_keeps_a_newer_object()
    {
        var registry = new HostRegistry();
        var first = new Marker();
        var second = new Marker();
        var other = new OtherMarker();

        registry.Set(first);
        registry.Set(other);
        registry.Set(second);
        // The slot already holds second, so releasing first must change nothing. An old owner
        // cleaning up late cannot remove its replacement.
        registry.Release(first);

        Assert.Same(second, registry.Get<Marker>());
        Assert.Same(other, registry.Get<OtherMarker>());
        registry.Release(second);
        Assert.Null(registry.Get<Marker>());
        // The slot is filled, so GetOrCreate must return the stored object and not a new one.
        Assert.Same(registry.GetOrCreate<OtherMarker>(), other);
    }

    [Fact]
    public void The_scene_registry_empties_when_a_scene_unloads_and_the_host_registry_stays()
    {
        var host = new GameHost();
        host.Scenes.LoadEmpty();
        var lasting = host.Registry.GetOrCreate<Marker>();
        host.SceneRegistry.Set(new Marker());

        host.Scenes.LoadEmpty("Next");

        Assert.Null(host.SceneRegistry.Get<Marker>());
        Assert.Same(lasting, host.Registry.Get<Marker>());
    }

    [Fact]
    public void The_current_host_is_the_one_last_made_stepped_or_given_a_scene()
    {
        var a = new GameHost();
        Assert.Same(a, GameHost.Current);
        var b = new GameHost();
        Assert.Same(b, GameHost.Current);

        // Stepping a takes the role back from b, although b was made later; loading a scene then
        // gives it to b again.
        a.Step(1f / 60f);
        Assert.Same(a, GameHost.Current);
        b.Scenes.LoadEmpty();
        Assert.Same(b, GameHost.Current);
    }
}
