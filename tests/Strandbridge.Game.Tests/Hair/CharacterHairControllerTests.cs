/*
 * Tests the hair of the player and of rivals: how strands are laid out and coloured, and how they
 * react to bridges, cuts, growth and the finish. HairRig builds the characters, and the tests then
 * raise EventManager events or call the controller directly and read rest lengths, end attachments
 * and ExcessLengthOfHair from it. The excess links the stages: passing a bridge sets it to the
 * hair left over, and a later trim uses it as the new length. Delays are checked by running time
 * to just before and just after the expected moment. The tests end by asserting that no exception
 * was recorded.
 */
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Rendering;
using Strandbridge.Game.Core;
using Strandbridge.Game.Finish;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Tests.Finish;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Hair;

public sealed class CharacterHairControllerTests
{
    /// <summary>
    /// An even count is raised to the next odd one, so that a middle strand can sit exactly on the
    /// anchor: 6 becomes 7, while 5 and 1 stay.
    /// </summary>
    [Theory]
    [InlineData(6, 7)]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    public void Strands_lie_in_an_odd_row_centred_on_the_head_anchor(int ropeCount, int expectedStrands)
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f, ropeCount: ropeCount);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f), ropeCount);

        foreach (var hair in new CharacterHairControllerBase[] { player, rival })
        {
            var strands = hair.HairPartControllers;
            Assert.Equal(expectedStrands, strands.Length);
            // Integer division gives the index of the middle strand. For 7 strands it is 3, so i -
            // half runs from -3 to 3 and the X offsets from -0.09 to 0.09.
            var half = expectedStrands / 2;
            for (var i = 0; i < strands.Length; i++)
            {
                var connector = strands[i].StartAttachmentConnector!;
                Assert.Same(hair.hairStartTarget, connector.Parent);
                Assert.Equal(new Vector3(0.03f * (i - half), 0f, 0f), connector.LocalPosition);
                Assert.Same(hair, strands[i].CharacterHairController);
            }

            Assert.Equal(hair.hairStartTarget!.Position, strands[half].StartAttachmentConnector!.Position);
        }

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Strands_share_one_colour_block_and_the_dress_takes_the_colours_texture()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f, HairColors.Pink);
        var rival = HairRig.AddRival(f, HairColors.Green, new Vector3(3f, 0f, 0f));

        Assert.Equal(HairColors.Pink, player.hairColorType);
        Assert.Equal(HairRig.Pink, player.hairColor);
        Assert.Equal(HairRig.Green, rival.hairColor);
        var block = player.HairPartControllers[0].MaterialPropBlock!;
        foreach (var strand in player.HairPartControllers)
        {
            // The check is for the same object, not for equal contents: a colour change in this
            // block reaches all strands of the character.
            Assert.Same(block, strand.MaterialPropBlock);
            Assert.Equal(HairRig.Pink, strand.Renderer!.ResolveColor(Material.BaseColor));
        }

        Assert.Same(player.hairColorsData!.pinkHair, player.characterRenderer!.ResolveTexture(Material.MainTex));
        Assert.Same(rival.hairColorsData!.greenHair, rival.characterRenderer!.ResolveTexture(Material.MainTex));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_rival_without_a_colour_keeps_the_template_look_and_an_empty_dress()
    {
        using var f = new GameFixture();
        var rival = HairRig.AddRival(f, HairColors.None, Vector3.Zero);

        // Without a colour there is no property block at all, so the strands show the template's
        // own material. The dress still gets a texture, one pixel in size.
        Assert.Equal(default, rival.hairColor);
        Assert.Null(rival.HairPartControllers[0].MaterialPropBlock);
        var dress = rival.characterRenderer!.ResolveTexture(Material.MainTex)!;
        Assert.Equal((1, 1), (dress.Width, dress.Height));

        HairRig.AssertNoExceptions(f);
    }

    /// <summary>
    /// Meeting the requirement exactly is a pass: 10 against 10 leaves 0, and 12 against 10 leaves
    /// 2. Only 9.99 is held back.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 0f)]
    [InlineData(9.99f, false, 3f)] // held back: the excess of the earlier bridge stays
    [InlineData(12f, true, 2f)]
    public void A_bridge_compares_the_hair_with_its_requirement(float length, bool passes, float expectedExcess)
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        // The 3 marks an excess from an earlier bridge. A pass overwrites it with length minus
        // requirement; a failure must leave it as it is.
        player.ExcessLengthOfHair = 3f;
        player.SetHairsRestLength(length);
        var bridge = HairRig.Bridge(f, 10f);

        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, HairRig.Point(f, "Attach", new Vector3(0f, 0f, 6f)), bridge);

        Assert.Equal(expectedExcess, player.ExcessLengthOfHair, 5);
        // A character that is held back has a running stretch timer. A timer that is null counts
        // as not running.
        Assert.Equal(!passes, player.CharacterMovementController!.StretchTimer is { IsRunning: true });

        HairRig.AssertNoExceptions(f);
    }

    /// <summary>
    /// The strands are set to disagree about a requirement of 10. In the second row the others, at
    /// 30, would pass easily, but the first has 9 and the character is held back.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(9f, 30f, false)]
    public void Only_the_first_strand_counts(float firstLength, float otherLength, bool passes)
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        // A pass with 10 against 10 writes 0, so a value still at -1 shows that the bridge wrote
        // nothing.
        player.ExcessLengthOfHair = -1f;
        var strands = player.HairPartControllers;
        for (var i = 0; i < strands.Length; i++) strands[i].GetRopeCursor!.ChangeLength(i == 0 ? firstLength : otherLength);

        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, HairRig.Point(f, "Attach", new Vector3(0f, 0f, 6f)), HairRig.Bridge(f, 10f));

        Assert.Equal(passes ? 0f : -1f, player.ExcessLengthOfHair);

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Crossing_uses_no_hair_and_hooks_the_tips_to_the_attach_point_after_06_seconds()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        player.SetHairsRestLength(12f);
        f.RunSeconds(0.5f);
        var attach = HairRig.Point(f, "Attach", new Vector3(0f, 1f, 6f));

        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, attach, HairRig.Bridge(f, 8f));
        f.RunSeconds(0.5f);
        // The two checks, at 0.5 s and 0.7 s, enclose the 0.6 s wait before the tips are attached.
        Assert.All(player.HairPartControllers, s => Assert.False(s.EndParticleAttachment!.Enabled));

        f.RunSeconds(0.2f);
        foreach (var strand in player.HairPartControllers)
        {
            Assert.True(strand.EndParticleAttachment!.Enabled);
            Assert.Equal(attach.Position, strand.EndAttachmentConnector!.Position);
        }

        // The event was about the player; the rival's hair is left alone.
        Assert.All(rival.HairPartControllers, s => Assert.False(s.EndParticleAttachment!.Enabled));
        f.RunSeconds(1.5f);
        // Crossing only records the surplus, 12 - 8 = 4. The strands keep their full rest length
        // of 12 even 2.2 s after the entry.
        Assert.All(player.HairPartControllers, s => Assert.Equal(12f, s.GetRope!.RestLength));
        Assert.Equal(4f, player.ExcessLengthOfHair);
        // The tips have been pulled to a distant point, so the particles are checked for positions
        // that are no longer finite numbers.
        Assert.All(player.HairPartControllers, s => Assert.True(HairRig.AllFinite(s)));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Leaving_within_06_seconds_never_attaches_but_a_forward_exit_still_throws()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var attach = HairRig.Point(f, "Attach", new Vector3(0f, 1f, 6f));
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, attach, HairRig.Bridge(f, 1f));
        f.RunSeconds(0.3f);

        // The exit at 0.3 s cancels the pending attachment. The check a second later lies well
        // past the 0.6 s at which it would have happened.
        EventManager.CharacterExitedAttachTriggerEvent.Raise(player);
        f.RunSeconds(1f);
        Assert.All(player.HairPartControllers, s => Assert.False(s.EndParticleAttachment!.Enabled));

        player.Transform.Position = new Vector3(0f, 0f, 10f);
        var before = new Vector3[player.HairPartControllers.Length];
        // The positions are recorded after the player has been moved and before the throw, because
        // the throw moves these connectors.
        for (var i = 0; i < before.Length; i++) before[i] = player.HairPartControllers[i].EndAttachmentConnector!.Position;
        player.ThrowHairs();
        // The throw switches the attachments on at once, even though the bridge never attached the
        // tips.
        Assert.All(player.HairPartControllers, s => Assert.True(s.EndParticleAttachment!.Enabled));

        f.RunSeconds(0.9f);
        Assert.All(player.HairPartControllers, s => Assert.True(s.EndParticleAttachment!.Enabled));
        f.RunSeconds(0.3f);
        for (var i = 0; i < before.Length; i++)
        {
            var strand = player.HairPartControllers[i];
            Assert.False(strand.EndParticleAttachment!.Enabled);
            // The throw is over between 0.9 s and 1.2 s. The connectors have kept their X and Y
            // and stand at Z 14, which is 4 ahead of the player at 10.
            Assert.Equal(new Vector3(before[i].X, before[i].Y, 14f), strand.EndAttachmentConnector!.Position);
        }

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_new_entry_while_attaching_restarts_the_wait_with_the_new_target()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var first = HairRig.Point(f, "First", new Vector3(0f, 1f, 6f));
        var second = HairRig.Point(f, "Second", new Vector3(2f, 1f, 8f));
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, first, HairRig.Bridge(f, 1f));
        f.RunSeconds(0.4f);
        // The second entry comes 0.4 s into the first wait and starts a new one.
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, second, HairRig.Bridge(f, 1f));

        f.RunSeconds(0.4f);
        // This is 0.8 s after the first entry but only 0.4 s after the second, so a first wait
        // left running would already have attached the tips.
        Assert.All(player.HairPartControllers, s => Assert.False(s.EndParticleAttachment!.Enabled));
        f.RunSeconds(0.3f);
        Assert.All(player.HairPartControllers, s => Assert.Equal(second.Position, s.EndAttachmentConnector!.Position));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_cut_after_the_last_bridge_leaves_the_excess_so_the_guillotine_lengthens_the_hair()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        player.SetHairsRestLength(12f);
        // Passing with 12 against 8 sets the excess to 4, and leaving the bridge does not clear
        // it.
        EventManager.CharacterEnteredAttachTriggerEvent.Raise(player, HairRig.Point(f, "Attach", new Vector3(0f, 1f, 6f)), HairRig.Bridge(f, 8f));
        EventManager.CharacterExitedAttachTriggerEvent.Raise(player);

        player.CutHair(0, HairCutBy.Enemy);
        // A cut at index 0 still leaves the fixed 0.5 that a cut adds, and it does not touch the
        // excess.
        Assert.Equal(0.5f, player.HairLength);
        Assert.Equal(4f, player.ExcessLengthOfHair);

        // Taking the excess as the new length is what the guillotine's trim comes down to, so hair
        // cut to 0.5 grows back to 4.
        player.SetHairsRestLength(player.ExcessLengthOfHair);
        Assert.All(player.HairPartControllers, s => Assert.Equal(4f, s.GetRope!.RestLength));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void A_cut_shortens_every_strand_at_the_same_element_index()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var strands = player.HairPartControllers;
        // At 4 elements per unit of length these two strands have 40 and 80 elements, and the
        // untouched ones, at 5, have 20. Index 20 is thus a different fraction of each, and the
        // very end of the short ones.
        strands[0].GetRopeCursor!.ChangeLength(10f);
        strands[1].GetRopeCursor!.ChangeLength(20f);

        player.CutHair(20, HairCutBy.Enemy);

        // The index is an element count from the root, so equal resolution leaves equal lengths.
        Assert.Equal(5.5f, strands[0].GetRope!.RestLength, 4); // 10 x 20 / 40 + 0.5
        Assert.Equal(5.5f, strands[1].GetRope!.RestLength, 4); // 20 x 20 / 80 + 0.5
        Assert.Equal(5f, strands[2].GetRope!.RestLength); // 5 x 20 / 20 + 0.5 is capped at 5

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void The_G_key_grows_every_character_once_per_press()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        f.Frames(2);

        f.Headless.Script.TapKey(Key.G);
        // Three frames follow a single tap, so growth tied to frames instead of the press would go
        // past 6.
        f.Frames(3);

        Assert.All(player.HairPartControllers, s => Assert.Equal(6f, s.GetRope!.RestLength));
        Assert.All(rival.HairPartControllers, s => Assert.Equal(6f, s.GetRope!.RestLength));

        HairRig.AssertNoExceptions(f);
    }

    [Fact]
    public void Only_the_player_ties_its_halved_hair_to_the_reached_score_table()
    {
        using var f = new GameFixture();
        var player = HairRig.StartPlayer(f);
        var rival = HairRig.AddRival(f, HairColors.Blue, new Vector3(3f, 0f, 0f));
        var tower = new TowerFixture(f);
        f.Frames(2);

        // The handlers run inside Raise, so the checks below need no further frame.
        EventManager.ActivateScoreTable.Raise(5);

        var table = ScoreTableManager.Instance!.GetLastScoreTableTransform().Position;
        foreach (var strand in player.HairPartControllers)
        {
            // The starting length of 5 is halved. The rival, checked further down, keeps its 5 and
            // stays unattached.
            Assert.Equal(2.5f, strand.GetRope!.RestLength);
            Assert.True(strand.EndParticleAttachment!.Enabled);
            Assert.Equal(table, strand.EndAttachmentConnector!.Position);
        }

        Assert.All(rival.HairPartControllers, s => Assert.Equal(5f, s.GetRope!.RestLength));
        Assert.All(rival.HairPartControllers, s => Assert.False(s.EndParticleAttachment!.Enabled));

        // Right after this call the attachments are still on; what has changed is that the
        // connectors stand 4 further along Z than the table.
        player.DisableEndAttachmentForFinish();
        foreach (var strand in player.HairPartControllers)
        {
            Assert.True(strand.EndParticleAttachment!.Enabled);
            Assert.Equal(table + new Vector3(0f, 0f, 4f), strand.EndAttachmentConnector!.Position);
        }

        Assert.NotNull(tower.Manager);

        HairRig.AssertNoExceptions(f);
    }
}
