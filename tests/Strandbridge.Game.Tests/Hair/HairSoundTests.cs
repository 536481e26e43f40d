/*
 * Counts the sound cues that follow pick-ups, cuts, throws and a guillotine trim. A test starts a
 * player and a rival, sets off a hair moment on one or both of them and reads the fixture's
 * counting cue service. Those counts only add up and are not reset within a test, so later checks
 * include earlier sounds. Timing matters: cuts need the first two seconds to pass, and throws and
 * trims sound only after a delay.
 */
using System.Numerics;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Support;
using Xunit;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>Which hair moments the player hears: their own pick-ups, cuts they are part of, their own throw.</summary>
public sealed class HairSoundTests
{
    [Fact]
    public void The_players_pickups_pop_once_a_frame_and_a_rivals_are_silent()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        f.Frames(2);
        var sounds = f.Sounds();

        EventManager.OnHairCollected.Raise(null!, rival);
        Assert.Equal(0, sounds.Count(GameSound.Pop));

        // Three pick-ups in one frame (strands sweeping a cluster) are one pop.
        EventManager.OnHairCollected.Raise(null!, player);
        EventManager.OnHairCollected.Raise(null!, player);
        EventManager.OnHairCollected.Raise(null!, player);
        Assert.Equal(1, sounds.Count(GameSound.Pop));
        // The limit is per frame, so after one more frame the next pick-up pops again and the
        // total becomes 2.
        f.Frames(1);
        EventManager.OnHairCollected.Raise(null!, player);
        Assert.Equal(2, sounds.Count(GameSound.Pop));
        Assert.Equal(0, sounds.Count(GameSound.Snip) + sounds.Count(GameSound.Whoosh));

        HairRig.AssertNoExceptions(f);
    }

    /// <summary>
    /// Cuts of the player's hair are heard whoever made them; a rival's only when the player did.
    /// </summary>
    [Theory]
    [InlineData(true, HairCutBy.Enemy, 1)]
    [InlineData(true, HairCutBy.Player, 1)]
    [InlineData(false, HairCutBy.Player, 1)]
    [InlineData(false, HairCutBy.Enemy, 0)]
    public void A_cut_the_player_is_part_of_snips_once_in_two_seconds(bool playersHair, HairCutBy cutBy, int snips)
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        CharacterHairControllerBase hair = playersHair ? player : rival;
        // Gets past the opening two seconds, in which a cut gives no feedback.
        f.RunSeconds(2.1f);

        // Strands report the same cut over a few frames; the feedback gate keeps it to one snip.
        hair.CutHair(10, cutBy);
        f.Frames(1);
        hair.CutHair(5, cutBy);

        Assert.Equal(snips, f.Sounds().Count(GameSound.Snip));
        // Both cuts took effect though at most one was heard: 5 to 3, then 3 x 5 / 12 + 0.5 =
        // 1.75.
        Assert.Equal(1.75f, hair.HairLength, 4);

        HairRig.AssertNoExceptions(f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Thrown_hair_whooshes_when_it_is_flung_a_second_later_for_the_player_only(bool player, int whooshes)
    {
        using var f = new GameFixture();
        var playerHair = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        f.Frames(2);
        CharacterHairControllerBase hair = player ? playerHair : rival;

        hair.ThrowHairs();
        f.RunSeconds(CharacterHairControllerBase.ThrowHoldSeconds - 0.1f);
        Assert.Equal(0, f.Sounds().Count(GameSound.Whoosh));
        // Now 0.2 s past the hold time; the further second checks that the sound does not repeat.
        f.RunSeconds(0.3f);
        Assert.Equal(whooshes, f.Sounds().Count(GameSound.Whoosh));
        f.RunSeconds(1f);
        Assert.Equal(whooshes, f.Sounds().Count(GameSound.Whoosh));

        HairRig.AssertNoExceptions(f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_guillotine_snips_when_it_trims_the_player(bool player, int snips)
    {
        using var f = new GameFixture();
        var playerHair = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        CharacterHairControllerBase hair = player ? playerHair : rival;
        // Starts 10 units short of the guillotine so that the later move brings the character into
        // it.
        hair.Transform.Position = new Vector3(0f, 0f, 10f);
        var guillotine = new Vector3(0f, 0f, 20f);
        f.Scene.Instantiate(GuillotineTemplates.Guillotine(), guillotine, null);
        hair.ExcessLengthOfHair = 2f;
        f.Frames(2);

        hair.Transform.Position = guillotine;
        f.Step(2);
        // Being in place is not enough: the trim, and its sound, wait for TrimDelaySeconds.
        Assert.Equal(0, f.Sounds().Count(GameSound.Snip));
        f.RunSeconds(GulliotineTrigger.TrimDelaySeconds + 0.1f);

        // The rival is trimmed from 5 to 2 as well, so the missing snip is down to whose hair it
        // is.
        Assert.All(hair.HairPartControllers, s => Assert.Equal(2f, s.GetRope!.RestLength));
        Assert.Equal(snips, f.Sounds().Count(GameSound.Snip));

        HairRig.AssertNoExceptions(f);
    }
}
