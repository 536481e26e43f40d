/*
 * Checks which haptic pulses, camera widening steps and log messages follow a hair cut or a
 * pick-up. A test starts a level with a player, adds a rival where it needs one, calls the hair
 * controllers directly and then compares what the fixture's counters and the recorder lists hold.
 * Recorders see only what is raised after they subscribe, so they are set up before the action.
 * Cut feedback stays closed for the first two seconds and for two seconds after a cut that gets
 * through, so the tests advance the clock on purpose.
 */
using System.Numerics;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

public sealed class HairFeedbackTests
{
    [Theory]
    [InlineData(true, HairCutBy.Player, 0, new[] { -1.5f }, false)]
    [InlineData(true, HairCutBy.Enemy, 1, new[] { -1.5f }, false)]
    [InlineData(false, HairCutBy.Player, 1, new float[0], true)]
    [InlineData(false, HairCutBy.Enemy, 0, new float[0], false)]
    public void A_cut_gives_feedback_by_whose_hair_and_who_cut_once_in_two_seconds(bool playersHair, HairCutBy cutBy, int pulses, float[] fovSteps, bool logs)
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        CharacterHairControllerBase hair = playersHair ? player : rival;
        var fov = RecordFov();
        var messages = RecordMessages(f);
        f.RunSeconds(2.1f);
        // Counted as a difference so that pulses from the start-up time do not enter the result.
        var lightBefore = f.Haptics().LightCount;

        hair.CutHair(10, cutBy);
        // No time passes between the two cuts, so the gate lets at most one through as feedback
        // while the length still drops twice.
        hair.CutHair(5, cutBy);

        Assert.Equal(pulses, f.Haptics().LightCount - lightBefore);
        Assert.Equal(fovSteps, fov);
        Assert.Equal(logs ? 1 : 0, messages.Count(m => m == EnemyHairController.PlayerCutMessage));
        Assert.Equal(1.75f, hair.HairLength, 4); // both cuts shortened: 5 -> 3 -> 3 x 5 / 12 + 0.5

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_cut_in_the_first_two_seconds_gives_no_feedback()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var fov = RecordFov();
        f.RunSeconds(1f);

        player.CutHair(10, HairCutBy.Enemy);

        // The 5-unit strand has 20 elements, so index 10 leaves 5 x 10 / 20 + 0.5 = 3.
        Assert.Equal(3f, player.HairLength, 4);
        Assert.Equal(0, f.Haptics().LightCount);
        Assert.Empty(fov);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_rival_on_rival_cut_resets_the_gate_so_a_player_cut_a_second_later_gives_none()
    {
        using var f = new GameFixture();
        HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        var messages = RecordMessages(f);
        f.RunSeconds(2.1f);

        rival.CutHair(18, HairCutBy.Enemy);
        f.RunSeconds(1f);
        rival.CutHair(10, HairCutBy.Player);
        Assert.Equal(0, f.Haptics().LightCount);

        f.RunSeconds(1.1f);
        // Comes 2.1 s after the rival's cut but only 1.1 s after the player's silent one, so the
        // pulse shows that a suppressed cut does not restart the two seconds.
        rival.CutHair(2, HairCutBy.Player);
        Assert.Equal(1, f.Haptics().LightCount);
        Assert.Single(messages, EnemyHairController.PlayerCutMessage);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Collecting_pulses_and_widens_the_camera_for_the_player_only()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        // Two frames are enough here: unlike a cut, collecting gives feedback inside the first two
        // seconds.
        f.Frames(2);
        var fov = RecordFov();

        player.AddPointToHair();
        EventManager.OnHairCollected.Raise(null!, player);
        rival.AddPointToHair();
        EventManager.OnHairCollected.Raise(null!, rival);

        Assert.Equal(1, f.Haptics().LightCount);
        Assert.Equal(new[] { 1.5f }, fov);
        Assert.Equal(6f, player.HairLength);
        Assert.Equal(6f, rival.HairLength);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void The_player_takes_its_colour_from_the_level()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f, HairColors.Orange);

        Assert.Equal(HairColors.Orange, player.hairColorType);
        Assert.Equal(HairRig.Orange, player.hairColor);

        HairRig.AssertNoExceptions(f);
    }

    private static List<float> RecordFov()
    {
        var steps = new List<float>();
        EventManager.IncreaseGameCamFovWithHairCount.Subscribe(steps.Add);
        return steps;
    }

    private static List<string> RecordMessages(GameFixture f)
    {
        var messages = new List<string>();
        f.Host.Log.MessageLogged += (message, _, type) =>
        {
            // Warnings and errors are left out, so only plain log lines can match the expected
            // message.
            if (type == LogType.Log) messages.Add(message);
        };
        return messages;
    }
}
