/*
 * Checks that events, single instances and registries reached through static members belong to the
 * host that is current. Creating a host or running one of its frames makes it current, and the
 * statics then read that host's state. The tests switch between two hosts, unload a scene, and
 * throw from an event handler to see which state each host keeps.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>Two hosts side by side, as when tests run at the same time: the game's statics never mix.</summary>
public class HostStaticsTests
{
    [Fact]
    public void Two_hosts_keep_their_own_events_single_instances_and_registries()
    {
        using var a = new GameFixture();
        var timeA = a.Scene.CreateObject("time").AddComponent<TimeManager>();
        // One transform in nextBridgePaths gives the single registered entry that A is expected to
        // keep.
        a.Build(scene => scene.CreateObject("bridges").AddComponent<BridgePathsManager>().nextBridgePaths = new[] { scene.CreateObject("none").Transform });
        var wonInA = 0;
        EventManager.WinGame.Subscribe(_ => wonInA++);
        a.Frames(1);
        Assert.Single(BridgePathsManager.bridgePaths);

        // From here the statics answer for B, which has no TimeManager and no bridges, although A
        // is still alive.
        using var b = new GameFixture();
        Assert.Null(TimeManager.Instance);
        Assert.Empty(BridgePathsManager.bridgePaths);
        // What A's components ask through their own host stays A's while B is current.
        Assert.Single(BridgePathsManager.PathsOf(a.Host));
        Assert.Same(timeA, timeA.Host.SceneRegistry.Get<TimeManager>());
        Assert.Empty(BridgePathsManager.PathsOf(b.Host));
        // This goes to B's event, so the handler subscribed under A stays silent.
        EventManager.WinGame.Raise(3);
        Assert.Equal(0, wonInA);

        // A frame of A makes it current again, with its instance and its subscription intact.
        a.Frames(1);
        Assert.Same(timeA, TimeManager.Instance);
        EventManager.WinGame.Raise(3);
        Assert.Equal(1, wonInA);
    }

    /// <summary>
    /// Unloading a scene clears the instances that lived in it, while currentLevel has to survive
    /// so the next scene can still read it.
    /// </summary>
    [Fact]
    public void A_scene_unload_forgets_the_single_instances_but_not_the_level_state()
    {
        using var f = new GameFixture();
        f.Scene.CreateObject("time").AddComponent<TimeManager>();
        var level = new LevelData(new Template("kept", (scene, parent) => scene.CreateObject("kept", parent)), HairColors.Blue);
        LevelManager.currentLevel = level;

        f.Host.Scenes.LoadEmpty("Next");

        Assert.Null(TimeManager.Instance);
        Assert.Same(level, LevelManager.currentLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_handler_is_counted_by_the_host_it_ran_in_with_or_without_the_hub(bool withHub)
    {
        var raising = withHub ? new GameFixture().Headless : new HeadlessHost();
        var other = withHub ? new GameFixture().Headless : new HeadlessHost();

        // The other host was created last and is current, so without this frame the handler would
        // be subscribed and raised there. Raise must also contain the exception, or the test would
        // stop before its counts.
        raising.Frame();
        EventManager.GameStartedEvent.Subscribe(() => throw new InvalidOperationException("handler fault"));
        EventManager.GameStartedEvent.Raise();

        Assert.Equal(1, raising.Host.Log.ExceptionCount);
        Assert.Equal(0, other.Host.Log.ExceptionCount);
    }
}
