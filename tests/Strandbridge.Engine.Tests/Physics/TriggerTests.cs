/*
 * Pins down when trigger enters and exits are reported, to whom and in what order. A test places
 * volumes, pick-ups and characters through the shared fixture, moves or switches them, steps the
 * world, and compares the whole journal, so a missing, extra or reordered call fails it. The order
 * expected throughout is that, within a pair, the collider registered earlier is told first.
 * Switching off or destroying a side ends a pair silently, while moving apart ends it with an exit
 * on both sides.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// xunit builds a new instance for each test case, so the journal and the world start empty in
    /// each.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    [Fact]
    public void A_character_walking_through_a_volume_enters_and_exits_once_on_both_sides()
    {
        _f.Volume("gate", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f));
        var runner = _f.Character("runner", Vector3.Zero);
        runner.Velocity = new Vector3(0f, 0f, 5f);

        // 10 units in 2 s (100 steps): in past z 4, out past z 6.
        _f.Steps(100);

        // The gate was made before the runner, so it comes first both on entering and on leaving.
        // The pair count of 0 shows that the ended pair is no longer held.
        Assert.Equal(new[] { "gate+runner", "runner+gate", "gate-runner", "runner-gate" }, _f.Journal);
        Assert.Equal(0, _f.World.TriggerPairCount);
    }

    [Fact]
    public void Leaving_and_coming_back_enters_again()
    {
        _f.Pickup("pickup", new Vector3(0f, 1f, 0f));
        var runner = _f.Character("runner", new Vector3(-5f, 0f, 0f), kinematic: true);

        // One step for each position. The two radii of 0.5 meet within 1 unit, so 0 enters, -5
        // leaves and 0.2 enters again; 0.3 is still inside and adds nothing, and the last -5
        // leaves.
        foreach (var x in new[] { 0f, -5f, 0.2f, 0.3f, -5f })
        {
            runner.Transform.Position = new Vector3(x, 0f, 0f);
            _f.Steps(1);
        }

        Assert.Equal(
            new[] { "pickup+runner", "runner+pickup", "pickup-runner", "runner-pickup", "pickup+runner", "runner+pickup", "pickup-runner", "runner-pickup" },
            _f.Journal);
    }

    /// <summary>
    /// The first three act on the volume's side and the last on the character's. The difference
    /// decides which of the two registers anew, and so the order of the second enter.
    /// </summary>
    public enum SwitchOff
    {
        ColliderDisabled,
        ObjectDeactivated,
        ParentDeactivated,
        CharacterColliderDisabled,
    }

    [Theory]
    [InlineData(SwitchOff.ColliderDisabled)]
    [InlineData(SwitchOff.ObjectDeactivated)]
    [InlineData(SwitchOff.ParentDeactivated)]
    [InlineData(SwitchOff.CharacterColliderDisabled)]
    public void Switching_off_while_inside_reports_no_exit_and_switching_on_again_enters_fresh(SwitchOff how)
    {
        var holder = _f.Scene.CreateObject("holder");
        var entry = _f.Volume("entry", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        // The parent is needed by the `ParentDeactivated` case, where `Toggle` switches the holder
        // and leaves the volume's own state alone.
        entry.Transform.SetParent(holder.Transform);
        var runner = _f.Character("runner", Vector3.Zero);
        _f.Steps(2);
        Assert.Equal(new[] { "entry+runner", "runner+entry" }, _f.Journal);

        Toggle(how, entry, runner, on: false);
        _f.Steps(5);
        // Still only the two enter lines: neither the side switched off nor the one left active
        // hears of an exit.
        Assert.Equal(2, _f.Journal.Count);

        // Switched on again it registers anew, so it now counts as the later one of the pair.
        Toggle(how, entry, runner, on: true);
        _f.Steps(2);
        // Toggling the capsule makes the runner the later one again, so the order stays as it was.
        // In the other cases the volume is the newcomer and the runner is told first.
        var again = how == SwitchOff.CharacterColliderDisabled
            ? new[] { "entry+runner", "runner+entry" }
            : new[] { "runner+entry", "entry+runner" };
        Assert.Equal(new[] { "entry+runner", "runner+entry" }.Concat(again), _f.Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_either_side_while_inside_reports_no_exit(bool destroyVolume)
    {
        var volume = _f.Volume("volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var runner = _f.Character("runner", Vector3.Zero);
        _f.Steps(2);

        // The survivor gets no exit either, so a handler that pairs enters with exits can't count
        // on one after a destroy.
        _f.Scene.Destroy(destroyVolume ? volume.SceneObject : runner.SceneObject);
        _f.Steps(5);

        Assert.Equal(new[] { "volume+runner", "runner+volume" }, _f.Journal);
        Assert.Equal(0, _f.World.TriggerPairCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_characters_entering_in_one_step_are_reported_in_the_order_they_were_made(bool leftFirst)
    {
        _f.Volume("bridge", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 1f));
        var first = _f.Character(leftFirst ? "left" : "right", new Vector3(leftFirst ? -1.5f : 1.5f, 0f, -2f));
        var second = _f.Character(leftFirst ? "right" : "left", new Vector3(leftFirst ? 1.5f : -1.5f, 0f, -2f));
        // An equal speed and an equal starting z bring both to the volume in the same step. At 0.1
        // units a step they touch it at z -1, after about 10 of the 12 steps.
        first.Velocity = second.Velocity = new Vector3(0f, 0f, 5f);

        _f.Steps(12);

        var a = first.SceneObject.Name;
        var b = second.SceneObject.Name;
        // Swapping which side is made first swaps the result, so the order comes from creation and
        // not from position. Both calls of one pair are made before the next pair starts.
        Assert.Equal(new[] { $"bridge+{a}", $"{a}+bridge", $"bridge+{b}", $"{b}+bridge" }, _f.Journal);
    }

    [Fact]
    public void A_volume_switched_off_by_the_first_entrant_reports_nothing_more_in_that_step()
    {
        var entry = _f.Volume("entry", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 2f));
        var first = _f.Character("first", new Vector3(-1.5f, 0f, -3f), kinematic: true);
        var second = _f.Character("second", new Vector3(1.5f, 0f, -3f), kinematic: true);
        // The journal writes its line before it runs `OnEnter`, so "first+entry" is recorded and
        // the volume is switched off straight after.
        first.GetComponent<TriggerJournal>()!.OnEnter = _ => entry.Enabled = false;

        first.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        second.Transform.Position = new Vector3(1.5f, 0f, 0f);
        _f.Steps(3);

        // The second character overlaps the volume in the same step, but its pair comes later in
        // the delivery and is dropped because the volume is off by then. The first gets no exit.
        Assert.Equal(new[] { "entry+first", "first+entry" }, _f.Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_destroying_the_other_object_during_delivery_is_safe(bool volumeFirst)
    {
        Collider? pickup = null;
        Rigidbody runner;
        // The scissor is made before or after the runner to put the destroying handler second or
        // first within the pair. The comb is made last in both cases.
        if (volumeFirst) pickup = _f.Pickup("scissor", new Vector3(0f, 1f, 0f));
        runner = _f.Character("runner", new Vector3(-3f, 0f, 0f), kinematic: true);
        if (!volumeFirst) pickup = _f.Pickup("scissor", new Vector3(0f, 1f, 0f));
        var second = _f.Pickup("comb", new Vector3(0.4f, 1f, 0f));
        // Destroys whatever the runner touches while the step's calls are still being delivered.
        runner.GetComponent<TriggerJournal>()!.OnEnter = other => _f.Scene.Destroy(other.SceneObject);

        runner.Transform.Position = Vector3.Zero;
        _f.Steps(4);
        // Moving away must add no exit lines, as both pick-ups are gone.
        runner.Transform.Position = new Vector3(-3f, 0f, 0f);
        _f.Steps(2);

        // If the scissor comes first it is told before the runner destroys it. If the runner comes
        // first, the scissor is destroyed before its own call, which is then skipped. The comb
        // follows the runner in both cases, so it is never told.
        var expected = volumeFirst
            ? new[] { "scissor+runner", "runner+scissor", "runner+comb" }
            : new[] { "runner+scissor", "runner+comb" };
        Assert.Equal(expected, _f.Journal);
        // Handler exceptions go to the log and don't reach the test, so the count has to be
        // checked for a hidden failure.
        Assert.Equal(0, _f.Headless.Host.Log.ExceptionCount);
        Assert.True(pickup!.SceneObject.IsDestroyed);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        var volume = _f.Volume("volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        // The throwing component sits between the fixture's journal and the one added next. Two
        // "volume+runner" lines therefore show that the handlers before and after it both ran, and
        // the last line that the other side was told too.
        volume.SceneObject.AddComponent(new Thrower());
        var after = volume.SceneObject.AddComponent(new TriggerJournal { Lines = _f.Journal });
        _f.Character("runner", Vector3.Zero);

        _f.Steps(1);

        Assert.Equal(new[] { "volume+runner", "volume+runner", "runner+volume" }, _f.Journal);
        Assert.Equal(1, _f.Headless.Host.Log.ExceptionCount);
        Assert.NotNull(after);
    }

    [Fact]
    public void Static_volumes_and_walls_never_notify_each_other()
    {
        _f.Volume("a", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        _f.Volume("b", new Vector3(0.5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        _f.Pickup("c", new Vector3(0f, 1f, 0.5f));
        _f.Wall("wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));

        _f.Steps(3);

        // These overlap, but none has a body, and a pair needs a body on at least one side to be
        // reported.
        Assert.Empty(_f.Journal);
    }

    [Fact]
    public void Solid_colliders_of_two_bodies_touch_without_any_call()
    {
        _f.Character("a", Vector3.Zero);
        // The capsules are 0.5 apart with radii adding up to 1, so they do overlap. Nothing is
        // reported because neither is a trigger.
        _f.Character("b", new Vector3(0.5f, 0f, 0f));

        _f.Steps(3);

        Assert.Empty(_f.Journal);
    }

    [Fact]
    public void A_volume_left_still_for_many_steps_then_carried_by_its_grandparent_onto_a_character_enters()
    {
        var stand = _f.Scene.CreateObject("stand", new Vector3(10f, 0f, 0f));
        var arm = _f.Scene.CreateObject("arm", stand.Transform);
        var entry = _f.Volume("entry", new Vector3(10f, 1f, 0f), new Vector3(1f, 2f, 1f));
        entry.Transform.SetParent(arm.Transform);
        _f.Character("runner", Vector3.Zero);
        _f.Steps(20);
        Assert.Empty(_f.Journal);

        // Moves the stand by -10, which carries the volume from x 10 to x 0 through two levels of
        // parents. Nothing on the volume itself is set, so the world has to notice the change
        // after 20 quiet steps.
        stand.Transform.Position = Vector3.Zero;
        _f.Steps(1);

        Assert.Equal(new[] { "entry+runner", "runner+entry" }, _f.Journal);
    }

    [Fact]
    public void A_trigger_whose_parent_is_put_under_a_body_and_taken_off_again_follows_that_body_from_the_next_step()
    {
        var holder = _f.Character("holder", Vector3.Zero);
        var arm = _f.Scene.CreateObject("arm", new Vector3(5f, 0f, 0f));
        var hand = _f.Scene.CreateObject("hand", arm.Transform);
        var cut = hand.AddComponent<SphereCollider>();
        cut.IsTrigger = true;
        cut.Radius = 0.4f;
        _f.Steps(3);
        // No ancestor of the collider has a body yet.
        Assert.Null(cut.AttachedRigidbody);

        // Only the collider's grandparent link changes, and the attached body is read after a step
        // because that is when it is worked out again.
        arm.Transform.SetParent(holder.Transform);
        _f.Steps(1);
        Assert.Same(holder, cut.AttachedRigidbody);

        arm.Transform.SetParent(null);
        _f.Steps(1);
        Assert.Null(cut.AttachedRigidbody);
    }

    [Fact]
    public void A_trigger_on_a_body_child_reports_to_its_own_object_and_never_to_its_own_body()
    {
        var holder = _f.Character("holder", Vector3.Zero);
        var scissor = _f.Scene.CreateObject("held", holder.Transform);
        // The sphere is at z 1 with radius 0.4 and the victim at z 1.6 with radius 0.5. They are
        // 0.6 apart, less than 0.9, and overlap from the start.
        scissor.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        var cut = scissor.AddComponent<SphereCollider>();
        cut.IsTrigger = true;
        cut.Radius = 0.4f;
        scissor.AddComponent(new TriggerJournal { Lines = _f.Journal });
        _f.Character("victim", new Vector3(0f, 0f, 1.6f), kinematic: true);

        _f.Steps(2);

        Assert.Same(holder, cut.AttachedRigidbody);
        // The line names "held", the object with the collider. The holder has a journal too, yet
        // writes nothing about the victim.
        Assert.Equal(new[] { "held+victim", "victim+held" }, _f.Journal);
    }

    [Fact]
    public void A_volume_moved_by_its_transform_onto_a_standing_character_enters_and_moving_away_exits()
    {
        var entry = _f.Volume("entry", new Vector3(20f, 1f, 0f), new Vector3(2f, 2f, 2f));
        _f.Character("runner", Vector3.Zero);
        _f.Steps(2);
        Assert.Empty(_f.Journal);

        entry.Transform.Position = new Vector3(0.5f, 1f, 0f);
        _f.Steps(1);
        // A jump from overlap to far away in one step still has to give the exit.
        entry.Transform.Position = new Vector3(0f, 1f, -30f);
        _f.Steps(1);

        Assert.Equal(new[] { "entry+runner", "runner+entry", "entry-runner", "runner-entry" }, _f.Journal);
    }

    [Fact]
    public void Still_volumes_that_grow_or_move_after_long_quiet_steps_are_seen_where_they_now_are()
    {
        // Many still colliders and nothing else changing: the quiet passes must still notice the one that does.
        for (var i = 0; i < 50; i++) _f.Wall($"post{i}", new Vector3(40f + i * 3f, 1f, 40f), new Vector3(1f, 2f, 1f));
        var grower = _f.Volume("grower", new Vector3(4f, 1f, 0f), new Vector3(1f, 1f, 1f));
        var mover = _f.Volume("mover", new Vector3(-20f, 1f, 0f), new Vector3(1f, 1f, 1f));
        _f.Character("runner", Vector3.Zero);
        _f.Steps(30);
        Assert.Empty(_f.Journal);

        // Only the size changes. The volume's x range goes from 3.5..4.5 to -0.5..8.5, which takes
        // in the runner at 0, and setting the size back later ends the overlap.
        grower.Size = new Vector3(9f, 2f, 2f);
        _f.Steps(30);
        // The mover now covers x -1 to 0 and stays there, so it has an enter but no exit in the
        // journal.
        mover.Transform.Position = new Vector3(-0.5f, 1f, 0f);
        _f.Steps(1);
        grower.Size = new Vector3(1f, 1f, 1f);
        _f.Steps(1);

        Assert.Equal(new[] { "grower+runner", "runner+grower", "mover+runner", "runner+mover", "grower-runner", "runner-grower" }, _f.Journal);
    }

    [Fact]
    public void A_pair_shared_by_a_trigger_and_a_body_that_stays_inside_enters_once()
    {
        _f.Volume("stage", new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 30f));
        var runner = _f.Character("runner", Vector3.Zero);
        // In 2 s the runner goes 6 units in x and 8 in z, well within the 15 units from the centre
        // to the volume's edge.
        runner.Velocity = new Vector3(3f, 0f, 4f);

        _f.Steps(100);

        Assert.Equal(new[] { "stage+runner", "runner+stage" }, _f.Journal);
        // The pair counts once although both sides were told.
        Assert.Equal(1, _f.World.TriggerPairCount);
    }

    /// <summary>
    /// Switches one side off or on in the way the case names. `ParentDeactivated` requires the
    /// volume to have a parent, and the last case requires a capsule on the runner.
    /// </summary>
    private static void Toggle(SwitchOff how, Collider entry, Rigidbody runner, bool on)
    {
        switch (how)
        {
            case SwitchOff.ColliderDisabled: entry.Enabled = on; break;
            case SwitchOff.ObjectDeactivated: entry.SceneObject.SetActive(on); break;
            case SwitchOff.ParentDeactivated: entry.Transform.Parent!.SceneObject.SetActive(on); break;
            case SwitchOff.CharacterColliderDisabled: runner.GetComponent<CapsuleCollider>()!.Enabled = on; break;
        }
    }

    /// <summary>
    /// Fails on enter only, so a single overlap adds one exception to the log.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnEnterTrigger(Collider other) => throw new InvalidOperationException("handler failed");
    }
}
