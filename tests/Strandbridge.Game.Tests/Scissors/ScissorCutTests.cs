/*
 * Plays one scene twice, with the player's held scissor shown and with it left hidden. The player
 * is put behind a rival so that its hand reaches the rival's hair, and the hair length is compared
 * before and after. Only the shown scissor may shorten the rival's hair, and the player's own
 * first rope must keep its length in both runs.
 */
using System.Numerics;
using Strandbridge.Game.Tests.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Scissors;

public class ScissorCutTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_armed_scissor_brushing_a_rivals_hair_cuts_it_and_a_hidden_one_does_not(bool armed)
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { WithPlayer = true });
        var rival = world.Rival;
        var player = world.Player!;
        RivalWorld.SetHairLength(rival, 9f);
        f.RunSeconds(1f);
        // Read after the second above, so a change while the hair settles does not pass for a cut.
        var before = RivalWorld.HairLength(rival);
        var ownBefore = player.HairControllerBase().HairPartControllers[0].GetRope!.RestLength;

        // Six seconds outlast the 1.5 seconds run below, so the scissor cannot expire before it
        // touches the hair.
        if (armed) player.HeldScissor!.Show(player.characterAnimatorController!, 6f);

        // The player steps in behind the rival, hand out into the hair that hangs down its back.
        player.Transform.Position = rival.Transform.Position + new Vector3(-0.3f, 0f, -1.4f);
        player.Transform.Rotation = rival.Transform.Rotation;
        f.RunSeconds(1.5f);

        if (armed) Assert.True(RivalWorld.HairLength(rival) < before, $"the hair stayed {RivalWorld.HairLength(rival)} long");
        else Assert.Equal(before, RivalWorld.HairLength(rival));
        Assert.Equal(ownBefore, player.HairControllerBase().HairPartControllers[0].GetRope!.RestLength);
    }
}
