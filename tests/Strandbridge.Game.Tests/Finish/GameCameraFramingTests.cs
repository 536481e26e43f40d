using System.Numerics;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Finish;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;
using Xunit.Abstractions;

namespace Strandbridge.Game.Tests.Finish;

/// <summary>The game camera over whole bot runs: a level horizon, and the stage's way on in view.</summary>
public sealed class GameCameraFramingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(4, 540, 960)]
    [InlineData(8, 540, 960)]
    [InlineData(0, 1280, 720)]
    [InlineData(8, 1280, 720)]
    public void The_view_never_rolls_and_every_free_bridge_of_a_stage_is_on_screen_a_second_after_it_starts(int level, int width, int height)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, ScreenWidth = width, ScreenHeight = height });
        var cameras = session.Host.Cameras;
        var stage = -1;
        var stageStartedAt = -1;
        var stagesChecked = 0;
        var bridgesChecked = 0;
        var gameFrames = 0;
        for (var frame = 0; frame < 60 * 150 && !session.Ended; frame++)
        {
            session.Frame();
            // the horizon stays level: the view's right is horizontal, whichever camera is shown (a look-at
            // turn leaves a few hundredths of a degree of float error; a lean shows as tenths)
            var right = Vector3.Transform(Vector3.UnitX, cameras.Rotation);
            Assert.True(MathF.Abs(right.Y) < 1e-3f, $"frame {frame}: the {cameras.LiveCamera?.SceneObject.Name} rolls ({right})");

            var player = PlayerMovementController.Instance;
            if (player == null || !Strandbridge.Game.GameFlow.LevelManager.IsLevelInitialized) continue;
            if (cameras.LiveCamera?.SceneObject.Name == "Game camera")
            {
                gameFrames++;
                var framer = cameras.LiveCamera.SceneObject.GetComponent<GameCameraFramer>()!;
                var look = Vector3.Transform(Vector3.UnitZ, framer.Transform.Rotation);
                var side = Vector3.Transform(Vector3.UnitX, framer.Transform.Rotation);
                Assert.True(MathF.Abs(look.X) < 1e-5f && MathF.Abs(side.Y) < 1e-5f, $"frame {frame}: the game camera turns ({look}, {side})");
            }

            if (player!.CurrentStageIndex != stage)
            {
                stage = player.CurrentStageIndex;
                stageStartedAt = frame;
            }

            if (frame != stageStartedAt + 60 || !BridgePathsManager.bridgePaths.TryGetValue(stage, out var bridges)) continue;
            stagesChecked++;
            for (var i = 0; i < bridges.Count; i++)
            {
                var bridge = bridges[i];
                if (bridge.HasFallen || !bridge.CheckIsAvailable(player)) continue;
                bridgesChecked++;
                var entry = bridge.EnterBridgePos;
                Assert.True(cameras.WorldToScreen(entry, out var at) && at.X >= 0f && at.X <= width && at.Y >= 0f && at.Y <= height,
                    $"stage {stage}: the free bridge at x {entry.X} is off screen ({at}) a second in, camera {cameras.LiveCamera?.SceneObject.Name}");
            }
        }

        output.WriteLine($"stages {stagesChecked}, bridges {bridgesChecked}, game-camera frames {gameFrames}");
        // the expert wins, so every stage with bridges (all but the last) was reached and checked
        var stages = session.Host.Scenes.ActiveScene!.FindComponent<StagesManager>()!.stageEnterTriggers.Length;
        Assert.Equal(1, session.Wins);
        Assert.Equal(stages - 1, stagesChecked);
        Assert.True(bridgesChecked >= 2, "no free bridge was checked");
        Assert.True(gameFrames > 600, "the game camera was hardly shown");
    }
}
