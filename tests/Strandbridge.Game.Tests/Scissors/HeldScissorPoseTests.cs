/*
 * Checks the pose of an armed scissor in the player's hand, using a started RivalWorld that
 * includes a player. The scissor is shown, IK is switched on, and after a second the positions of
 * hand, tip and handle are compared.
 */
using System.Numerics;
using Strandbridge.Game.Tests.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Scissors;

public class HeldScissorPoseTests
{
    [Fact]
    public void In_the_two_handed_hold_the_blades_point_ahead_of_the_character_from_its_right_hand()
    {
        using var f = new GameFixture();
        var world = RivalWorld.Start(f, new RivalWorld.Options { WithPlayer = true });
        var player = world.Player!;
        var held = player.HeldScissor!;
        held.Show(player.characterAnimatorController!, 6f);
        player.characterAnimatorController!.ActivateIK();
        f.RunSeconds(1f);

        var root = player.Transform;
        // Points are taken into the character's own space, where Z is ahead and Y is up, so its
        // place and facing in the world do not matter.
        var hand = root.InverseTransformPoint(held.Transform.Parent!.Position);
        var tip = root.InverseTransformPoint(held.Transform.Find("Tip")!.Position);
        var handle = root.InverseTransformPoint(held.Transform.Find("Handle")!.Position);

        Assert.True(held.model!.ActiveInHierarchy);
        Assert.NotNull(RightHandAbove(held.Transform));
        Assert.True(Vector3.Distance(hand, handle) < 0.15f, $"the handles are {Vector3.Distance(hand, handle)} from the fist");
        Assert.True(tip.Z > hand.Z + 0.3f, $"the blades do not point ahead: tip {tip}, hand {hand}");
        Assert.True(tip.Y > hand.Y, $"the blades point down: tip {tip}, hand {hand}");
    }

    private static Engine.Scenes.Transform? RightHandAbove(Engine.Scenes.Transform held)
    {
        // Climbs from the parent to the top and gives null if no ancestor is the right hand.
        for (var t = held.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name == "HandR") return t;
        }

        return null;
    }
}
