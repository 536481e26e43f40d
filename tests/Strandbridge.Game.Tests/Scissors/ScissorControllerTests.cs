/*
 * Checks the scissor in its roles as a pick-up lying in the level, a weapon held by a character,
 * and a thrown object. The tests build small scenes with ScissorTestCharacters, step GameFixture
 * by frames or seconds, and read the outcome from object existence, activity, animation state or
 * position. Most step at least one frame after building before they use the scissor, and the order
 * of arming and placing bodies decides what each test proves.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Scissors;

public class ScissorControllerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_collects_a_pick_up_only_while_its_own_scissor_is_not_armed(bool armed)
    {
        using var f = new GameFixture();
        EnemyMovementController rival = null!;
        f.Build(scene => rival = ScissorTestCharacters.Rival(scene, new Vector3(0f, 0f, 0f)));
        f.Frames(1);
        var held = rival.HeldScissor!;
        // Arming comes before the pick-up exists, so the first contact already meets an armed
        // holder.
        if (armed) held.Show(rival.characterAnimatorController!, 6f);

        ScissorController pickUp = null!;
        f.Build(scene => pickUp = ScissorTestCharacters.Pickup(scene, new Vector3(0f, 0.6f, 0.2f)));
        f.Frames(5);

        // An armed holder leaves the pick-up lying there; an unarmed one uses it up.
        Assert.Equal(armed, pickUp.Exists());
        // True in both cases: the scissor was either armed from the start or became armed by
        // collecting.
        Assert.True(held.IsActive());
        Assert.Equal(armed ? 0 : 1, Assert.IsType<CountingHaptics>(f.Host.Haptics).LightCount);
    }

    [Theory]
    [InlineData(Tags.Enemy, Layers.Player, true)]
    [InlineData(Tags.Enemy, Layers.Enemy, false)]
    [InlineData(Tags.Player, Layers.Enemy, true)]
    [InlineData(Tags.Player, Layers.Player, false)]
    [InlineData(Tags.Player, Layers.Default, false)]
    public void An_armed_scissor_snips_only_at_its_holders_opponents(string holderTag, int otherLayer, bool snips)
    {
        using var f = new GameFixture();
        ScissorController held = null!;
        f.Build(scene =>
        {
            // The holder's layer follows its tag, so each row describes a consistent player or
            // rival.
            var holderLayer = holderTag == Tags.Player ? Layers.Player : Layers.Enemy;
            var holder = ScissorTestCharacters.Body(scene, "Holder", holderTag, holderLayer, Vector3.Zero);
            held = ScissorTestCharacters.HeldScissor(scene, holder);
        });
        f.Frames(1);
        held.ActivateCutTrigger();
        // The other body is untagged, so only its layer can tell the scissor whether it is an
        // opponent.
        f.Build(scene => ScissorTestCharacters.Body(scene, "Other", Tags.Untagged, otherLayer, new Vector3(0.3f, 0f, 1.2f)));
        f.Frames(5);

        var animator = held.GetComponent<AnimationController>()!;
        // A null state means no animation was started, hence no snip.
        Assert.Equal(snips ? ScissorController.CutAnim : null, animator.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Characters_inside_a_level_object_still_tell_friend_from_opponent(bool playersScissor)
    {
        using var f = new GameFixture();
        PlayerMovementController player = null!;
        EnemyMovementController rival = null!;
        f.Build(scene =>
        {
            var level = scene.CreateObject("Level");
            player = ScissorTestCharacters.Player(scene, Vector3.Zero);
            rival = ScissorTestCharacters.Rival(scene, new Vector3(6f, 0f, 6f));
            // With both under "Level" they share one topmost object, so telling them apart by the
            // root of the hierarchy would fail.
            player.Transform.SetParent(level.Transform);
            rival.Transform.SetParent(level.Transform);
        });
        f.Frames(1);
        var held = playersScissor ? player.HeldScissor! : rival.HeldScissor!;
        var other = playersScissor ? rival.Transform : player.Transform;
        held.ActivateCutTrigger();

        // First the holder's own body only: no snip.
        f.Frames(3);
        var animator = held.GetComponent<AnimationController>()!;
        Assert.Null(animator.CurrentState);

        // Then the opponent steps into the volume.
        other.Position = held.Transform.Position + held.Transform.Forward * 0.5f - new Vector3(0f, 1f, 0f);
        f.Frames(3);
        Assert.Equal(ScissorController.CutAnim, animator.CurrentState);
    }

    [Fact]
    public void A_scissor_that_is_not_armed_does_not_snip()
    {
        using var f = new GameFixture();
        ScissorController held = null!;
        f.Build(scene =>
        {
            var holder = ScissorTestCharacters.Body(scene, "Holder", Tags.Player, Layers.Player, Vector3.Zero);
            held = ScissorTestCharacters.HeldScissor(scene, holder);
            ScissorTestCharacters.Body(scene, "Rival", Tags.Enemy, Layers.Enemy, new Vector3(0.3f, 0f, 1.2f));
        });
        // The rival stands at the same offset that triggers a snip in the armed test, so being
        // hidden is what must prevent it here.
        held.Hide();
        f.Frames(5);

        Assert.Null(held.GetComponent<AnimationController>()!.CurrentState);
    }

    [Fact]
    public void A_rivals_scissor_never_starts_the_bar_and_the_players_runs_it_for_the_shown_time()
    {
        using var f = new GameFixture();
        EnemyMovementController rival = null!;
        PlayerMovementController player = null!;
        ScissorSliderController slider = null!;
        f.Build(scene =>
        {
            slider = ScissorTestCharacters.Slider(scene);
            rival = ScissorTestCharacters.Rival(scene, new Vector3(5f, 0f, 0f));
            player = ScissorTestCharacters.Player(scene, Vector3.Zero);
        });
        f.Frames(1);

        rival.HeldScissor!.Show(rival.characterAnimatorController!, 6f);
        f.Frames(1);
        Assert.False(slider.IsShown);

        // A time of zero must not bring up the bar, even for the player.
        player.HeldScissor!.Show(player.characterAnimatorController!, 0f);
        f.Frames(1);
        Assert.False(slider.IsShown);

        player.HeldScissor.Show(player.characterAnimatorController!, 6f);
        // No frame passes after Show, so the bar must appear, completely full, within the call
        // itself.
        Assert.True(slider.IsShown);
        Assert.Equal(1f, slider.SliderImage!.FillAmount);
    }

    [Fact]
    public void The_held_scissor_hides_and_disarms_itself_after_its_time()
    {
        using var f = new GameFixture();
        EnemyMovementController rival = null!;
        f.Build(scene => rival = ScissorTestCharacters.Rival(scene, Vector3.Zero));
        f.Frames(1);
        var held = rival.HeldScissor!;
        // Three things must switch together: the active flag, the visible model and the cut
        // trigger.
        Assert.False(held.IsActive());
        Assert.False(held.model!.ActiveSelf);
        Assert.False(held.cutTrigger!.ActiveSelf);

        held.Show(rival.characterAnimatorController!, 6f);
        Assert.True(held.IsActive());
        Assert.True(held.model.ActiveSelf);
        Assert.True(held.cutTrigger.ActiveSelf);

        // The two checks bracket the six seconds: still armed at about 5.9, disarmed at about 6.1.
        f.RunSeconds(5.9f);
        Assert.True(held.IsActive());
        f.RunSeconds(0.2f);
        Assert.False(held.IsActive());
        Assert.False(held.model.ActiveSelf);
        Assert.False(held.cutTrigger.ActiveSelf);
    }

    [Fact]
    public void The_burst_of_a_collected_pick_up_stays_where_the_pick_up_was_and_then_clears_away()
    {
        using var f = new GameFixture();
        ScissorController pickUp = null!;
        f.Build(scene => pickUp = ScissorTestCharacters.Pickup(scene, new Vector3(2f, 1f, 3f)));
        f.RunSeconds(0.5f);
        var burst = pickUp.collectedParticle!;
        // Read just before collecting, because the pick-up bobs and its starting position would no
        // longer match.
        var lastPosition = burst.Transform.Position;
        var collected = 0;
        pickUp.ScissorCollected += () => collected++;

        pickUp.OnCollected();
        f.Frames(1);

        Assert.Equal(1, collected);
        Assert.False(pickUp.Exists());
        Assert.True(burst.Exists());
        Assert.True(burst.ActiveInHierarchy);
        // The burst must have left the pick-up's hierarchy, or it would be destroyed along with
        // it.
        Assert.Null(burst.Transform.Parent);
        Assert.True(Vector3.Distance(lastPosition, burst.Transform.Position) < 1e-4f);

        f.RunSeconds(2f);
        Assert.False(burst.Exists());
    }

    [Fact]
    public void A_pick_up_bobs_up_to_a_little_over_a_third_of_a_unit_and_starts_spinning_after_a_quarter_second()
    {
        using var f = new GameFixture();
        ScissorController pickUp = null!;
        f.Build(scene => pickUp = ScissorTestCharacters.Pickup(scene, new Vector3(0f, 1f, 0f)));

        // At 0.2 seconds the rotator must still be missing; the loop then steps one frame at a
        // time to find when it appears.
        f.RunSeconds(0.2f);
        Assert.Null(pickUp.GetComponent<CollectableRotator>());
        var waited = 0.2f;
        while (pickUp.GetComponent<CollectableRotator>() == null)
        {
            f.Frames(1);
            waited += 1f / 60f;
        }

        // Two frames of slack, up to about 0.283 seconds, cover the frame in which the delay runs
        // out and the rounding of summed steps.
        Assert.InRange(waited, 0.25f, 0.25f + 2f / 60f);

        // The bob starts with the spin; follow one whole bob (pi/2 s) from there.
        var low = float.MaxValue;
        // The extreme starting values make the first sample set both low and high.
        var high = float.MinValue;
        var peakTime = 0f;
        var elapsed = 0f;
        while (elapsed < MathF.PI / 2f)
        {
            f.Frames(1);
            elapsed += 1f / 60f;
            var y = pickUp.Transform.Position.Y;
            low = MathF.Min(low, y);
            // The strict comparison keeps the time at which the highest point was first reached.
            if (y > high)
            {
                high = y;
                peakTime = elapsed;
            }
        }

        // The pick-up was placed at height 1, so subtracting 1 leaves the bob alone.
        Assert.InRange(high - 1f, 0.33f, 0.37f);
        Assert.InRange(low - 1f, -0.02f, 0.02f);
        // The top is due halfway through the bob, at pi/4 or about 0.785 seconds; the window runs
        // from about 0.685 to 0.835.
        Assert.InRange(peakTime, MathF.PI / 4f - 0.1f, MathF.PI / 4f + 0.05f);
    }

    [Fact]
    public void A_thrown_scissor_flies_in_one_high_arc_to_four_across_twelve_down_and_four_ahead_in_two_seconds()
    {
        using var f = new GameFixture();
        PlayerMovementController player = null!;
        f.Build(scene => player = ScissorTestCharacters.Player(scene, new Vector3(1f, 0f, 2f)));
        f.Frames(1);
        var held = player.HeldScissor!;
        // The player stands away from the origin, so the flight must be measured from the
        // scissor's own start.
        var start = held.Transform.Position;
        var startRotation = held.Transform.Rotation;

        held.Throw();
        f.RunSeconds(1f);
        // Halfway through, the scissor should be about six units above its start, although it ends
        // twelve below.
        Assert.InRange(held.Transform.Position.Y - start.Y, 5.8f, 6.2f);
        // The dot product of two equal rotations is 1, so a value under 0.9999 means it has turned
        // by more than about 1.6 degrees.
        Assert.True(Quaternion.Dot(startRotation, held.Transform.Rotation) < 0.9999f);

        // This makes 2.05 seconds in all, slightly past the end of the flight, so the scissor must
        // also have stopped at its goal.
        f.RunSeconds(1.05f);
        var end = start + new Vector3(4f, -12f, 4f);
        Assert.True(Vector3.Distance(end, held.Transform.Position) < 1e-3f, $"ended at {held.Transform.Position}, expected {end}");
    }
}
