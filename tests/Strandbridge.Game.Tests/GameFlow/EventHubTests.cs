/*
 * Checks how the game's static events behave when they are raised, emptied and torn down. Each
 * test builds a GameFixture first, since the events it then subscribes to and raises belong to the
 * host that is current at that moment. Handlers record their runs in local lists or counters, and
 * the fixture's log shows whether a handler threw.
 */
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.GameFlow;

public class EventHubTests
{
    [Fact]
    public void The_first_game_end_empties_both_events_but_finishes_its_own_raise()
    {
        using var f = new GameFixture();
        var calls = new List<string>();
        EventManager.LoseGame.Subscribe(() => calls.Add("lose panel"));
        EventManager.WinGame.Subscribe(_ => calls.Add("win panel"));

        // The first raise empties both lists but still runs the handler it had already taken, so
        // "lose panel" appears once. The second lose and the win then find no handlers.
        EventManager.LoseGame.Raise();
        EventManager.LoseGame.Raise();
        EventManager.WinGame.Raise(8);

        Assert.Equal(new[] { "lose panel" }, calls);
        Assert.Equal(0, EventManager.WinGame.HandlerCount);
        Assert.Equal(0, EventManager.LoseGame.HandlerCount);
    }

    [Fact]
    public void A_win_after_which_the_countdown_keeps_raising_lose_calls_nobody()
    {
        using var f = new GameFixture();
        var losses = 0;
        var wins = 0;
        EventManager.WinGame.Subscribe(_ => wins++);
        EventManager.LoseGame.Subscribe(() => losses++);

        EventManager.WinGame.Raise(3);
        for (var i = 0; i < 5; i++) EventManager.LoseGame.Raise();

        Assert.Equal((1, 0), (wins, losses));
    }

    [Fact]
    public void Raising_takes_the_handler_list_at_the_start_and_a_throwing_handler_does_not_stop_the_rest()
    {
        using var f = new GameFixture();
        var calls = new List<string>();
        EventManager.GameStartedEvent.Subscribe(() =>
        {
            calls.Add("first");
            // This handler joins the list while the raise is running. The raise works from the
            // list as it stood at the start, so the addition is missing from the expected calls.
            EventManager.GameStartedEvent.Subscribe(() => calls.Add("added during raise"));
        });
        EventManager.GameStartedEvent.Subscribe(() => throw new InvalidOperationException("handler fault"));
        EventManager.GameStartedEvent.Subscribe(() => calls.Add("third"));

        EventManager.GameStartedEvent.Raise();

        Assert.Equal(new[] { "first", "third" }, calls);
        // The fault is caught per handler and logged once, which is why "third" still runs after
        // it.
        Assert.Equal(1, f.Host.Log.ExceptionCount);
    }

    [Fact]
    public void Removing_the_hub_empties_every_event_so_no_old_handler_runs_after_a_reload()
    {
        using var f = new GameFixture();
        var called = false;
        EventManager.LevelInitialized.Subscribe(() => called = true);
        EventManager.ShowGameCamera.Subscribe(() => called = true);
        EventManager.ActivateScoreTable.Subscribe(_ => called = true);

        f.Scene.Destroy(f.Hub.SceneObject);
        // Gives the destroyed hub a frame to go before the events are raised again.
        f.Frames(1);
        EventManager.LevelInitialized.Raise();
        EventManager.ShowGameCamera.Raise();
        EventManager.ActivateScoreTable.Raise(3);

        Assert.False(called);
    }

    [Fact]
    public void Raising_an_event_with_no_handler_does_nothing()
    {
        using var f = new GameFixture();
        // Drops any handlers that came with the fixture, so the raises below really meet empty
        // lists.
        EventManager.ClearAll();
        EventManager.WinGame.Raise(1);
        EventManager.ShowBridgeCamera.Raise(System.Numerics.Vector3.One);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }
}
