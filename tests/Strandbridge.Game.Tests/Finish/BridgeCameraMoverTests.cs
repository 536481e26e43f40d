/*
 * Checks how the mover places itself once a bridge camera request starts the tracking. Each test
 * builds a tagged player and a mover, puts the player somewhere, raises the request with a point,
 * and then moves the player and runs frames. The player must be placed before the request, because
 * the start offset is taken from where both are at that moment. The expected numbers cover the
 * height floor of 15, the z floor of -15 and the restart by a second request.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.Finish;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Finish;

public class BridgeCameraMoverTests
{
    private static (BridgeCameraMover Mover, Transform Player) Build(GameFixture game)
    {
        BridgeCameraMover mover = null!;
        Transform player = null!;
        game.Build(scene =>
        {
            var p = scene.CreateObject("player");
            p.Tag = Tags.Player;
            player = p.Transform;
            mover = scene.CreateObject("mover").AddComponent<BridgeCameraMover>();
        });
        // One frame passes before the pair is handed out, so requests reach a mover that is
        // already running in the scene.
        game.Frames(1);
        return (mover, player);
    }

    [Fact]
    public void With_the_player_at_the_tracked_point_the_mover_sits_at_the_height_floor()
    {
        using var game = new GameFixture();
        var (mover, player) = Build(game);
        player.Position = new Vector3(3f, 0f, 10f);

        EventManager.ShowBridgeCamera.Raise(new Vector3(3f, 15f, 10f));

        // Player and requested point share x and z, so the distance is 0 and the height stays at
        // its floor of 15.
        Assert.Equal(15f, mover.Transform.Position.Y);
        Assert.Equal(10f, mover.Transform.Position.Z);
    }

    [Fact]
    public void The_mover_keeps_its_start_offset_ahead_and_rises_with_distance()
    {
        using var game = new GameFixture();
        var (mover, player) = Build(game);
        player.Position = new Vector3(0f, 0f, 0f);
        EventManager.ShowBridgeCamera.Raise(new Vector3(0f, 15f, -15f));

        player.Position = new Vector3(0f, 0f, 20f);
        game.Frames(1);

        // The start offset is 0 - (-15) = 15, so z becomes 20 + 15 = 35.
        Assert.Equal(35f, mover.Transform.Position.Z, 3);
        // The height equals the 35 units along z from the requested point at -15 to the player at
        // 20; the 15 units between them in y do not count.
        Assert.Equal(MathF.Sqrt(35f * 35f), mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void With_no_forward_multiplier_z_follows_the_player_but_never_below_the_floor()
    {
        using var game = new GameFixture();
        var (mover, player) = Build(game);
        mover.forwardDistanceMultiplier = 0f;
        player.Position = new Vector3(0f, 0f, 0f);
        EventManager.ShowBridgeCamera.Raise(new Vector3(0f, 15f, 0f));

        player.Position = new Vector3(0f, 0f, 4f);
        game.Frames(1);
        Assert.Equal(4f, mover.Transform.Position.Z, 3);

        player.Position = new Vector3(0f, 0f, -40f);
        game.Frames(1);
        // The player is at -40, so z stops at the floor of -15.
        Assert.Equal(-15f, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_new_bridge_request_restarts_tracking_with_new_start_values()
    {
        using var game = new GameFixture();
        var (mover, player) = Build(game);
        player.Position = Vector3.Zero;
        EventManager.ShowBridgeCamera.Raise(new Vector3(0f, 15f, -15f));
        player.Position = new Vector3(0f, 0f, 50f);
        EventManager.ShowBridgeCamera.Raise(new Vector3(0f, 15f, 50f));
        game.Frames(2);

        // With the first request's offset of 15, z would be 50 + 15 = 65. The second request
        // starts with player and point both at z 50, so the offset and distance are 0 and the
        // height is back at 15.
        Assert.Equal(50f, mover.Transform.Position.Z, 3);
        Assert.Equal(15f, mover.Transform.Position.Y, 3);
    }
}
