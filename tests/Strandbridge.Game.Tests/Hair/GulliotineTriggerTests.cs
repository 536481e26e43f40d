/*
 * Tests what happens when a character enters the guillotine's trigger: the cut animation starts,
 * and 0.6 s later the strands are set to the character's ExcessLengthOfHair with one light haptic
 * pulse. The player also raises the camera event on entry, and a rival does not. Characters wait
 * 10 units before the guillotine and are then placed on it, and physics steps are run so that the
 * trigger notices them.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

public sealed class GulliotineTriggerTests
{
    private static readonly Vector3 GuillotinePosition = new(0f, 0f, 20f);

    [Fact]
    public void A_rival_is_trimmed_after_06_seconds_with_a_pulse_and_no_camera()
    {
        using var f = new GameFixture();
        HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(0f, 0f, 10f));
        var (guillotine, cams) = Guillotine(f);
        rival.ExcessLengthOfHair = 2f;
        f.Frames(2);
        // The pulse count is taken before the entry, so only what the cut adds is compared.
        var pulses = f.Haptics().LightCount;

        rival.Transform.Position = GuillotinePosition;
        f.Step(2);
        Assert.Equal(GulliotineTrigger.CutAnim, guillotine.CurrentState);
        // The animation is already playing while the hair still has its starting length of 5.
        Assert.Equal(5f, rival.HairLength);

        f.RunSeconds(0.65f);
        Assert.All(rival.HairPartControllers, s => Assert.Equal(2f, s.GetRope!.RestLength));
        Assert.Equal(pulses + 1, f.Haptics().LightCount);
        Assert.Empty(cams);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void The_player_gets_the_camera_at_once_and_the_trim_after_06_seconds()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        player.Transform.Position = new Vector3(0f, 0f, 10f);
        var (_, cams) = Guillotine(f);
        // The excess is larger than the hair, so this trim lengthens it from 5 to 7: the length is
        // set, not just cut down.
        player.ExcessLengthOfHair = 7f;
        f.Frames(2);

        player.Transform.Position = GuillotinePosition;
        f.Step(2);
        Assert.Single(cams);
        // Two physics steps and 0.5 s make about 0.54 s, just short of the trim; the next 0.15 s
        // goes past it.
        f.RunSeconds(0.5f);
        Assert.Equal(5f, player.HairLength);

        f.RunSeconds(0.15f);
        Assert.All(player.HairPartControllers, s => Assert.Equal(7f, s.GetRope!.RestLength));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Entering_twice_trims_twice_and_the_second_cut_effect_is_throttled()
    {
        using var f = new GameFixture();
        f.Scene.Instantiate(HairCutPieceTemplates.Spawner());
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(0f, 0f, 10f));
        Guillotine(f);
        rival.ExcessLengthOfHair = 3f;
        // A new spawner refuses requests for its first half second, so the first cut would show no
        // pieces without this wait.
        f.RunSeconds(0.6f);
        var pulses = f.Haptics().LightCount;

        rival.Transform.Position = GuillotinePosition;
        f.Step(2);
        // Stepping out and back in makes a second entry, only about four physics steps after the
        // first.
        rival.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Step(2);
        rival.Transform.Position = GuillotinePosition;
        f.RunSeconds(1f);

        Assert.Equal(pulses + 2, f.Haptics().LightCount);
        // Both trims give a pulse, but the second asks for pieces within half a second of the
        // first and is refused, so there is one set of three.
        Assert.Equal(3, f.Count<HairCutParticleRopeController>());
        Assert.All(rival.HairPartControllers, s => Assert.Equal(3f, s.GetRope!.RestLength));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_trim_to_nothing_leaves_valid_very_short_strands()
    {
        using var f = new GameFixture();
        var rival = HairRig.AddRival(f, HairColors.Green, new Vector3(0f, 0f, 10f));
        Guillotine(f);
        rival.ExcessLengthOfHair = 0f;
        f.Frames(2);

        rival.Transform.Position = GuillotinePosition;
        f.RunSeconds(2f);

        foreach (var strand in rival.HairPartControllers)
        {
            Assert.Equal(0f, strand.GetRope!.RestLength);
            // Even at length 0 a rope keeps at least two particles, which leaves it something to
            // grow from.
            Assert.True(strand.GetRope.ParticleIndices.Count >= 2);
            Assert.True(HairRig.AllFinite(strand));
        }

        // Growth from nothing works as usual.
        rival.AddPointToHair();
        f.RunSeconds(0.5f);
        Assert.All(rival.HairPartControllers, s => Assert.Equal(1f, s.GetRope!.RestLength));
        Assert.All(rival.HairPartControllers, s => Assert.True(HairRig.AllFinite(s)));

        HairRig.AssertNoExceptions(f);
    }

    private static (AnimationController Animator, List<int> Cams) Guillotine(GameFixture f)
    {
        var root = f.Scene.Instantiate(GuillotineTemplates.Guillotine(), GuillotinePosition, null);
        var cams = new List<int>();
        // The list grows by one entry per raised event, so its length is the number of camera
        // requests. It is filled after this method has returned, which is why callers keep the
        // reference.
        EventManager.ShowGulliotineCutCam.Subscribe(() => cams.Add(cams.Count));
        return (root.GetComponent<AnimationController>()!, cams);
    }
}
