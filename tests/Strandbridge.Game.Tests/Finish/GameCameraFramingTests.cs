/*
 * Plays chosen levels in tall and wide windows and checks the framing of the game camera from
 * frame to frame. Keys feeds both the theory rows and Runs, which plays one Check for each key, so
 * a test only awaits its own result. Check steps the session and makes three separate
 * measurements: the roll of the view, how often the nearest matching pick-up is visible, and
 * whether free bridges are on screen one second into a stage. The totals are asserted after the
 * run, so that a run which measured too little fails.
 */
using System.Numerics;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Finish;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;
using Xunit.Abstractions;

namespace Strandbridge.Game.Tests.Finish;

/// <summary>The game camera over whole bot runs: a level horizon, the nearest pick-up and the stage's way on in view.</summary>
public sealed class GameCameraFramingTests(ITestOutputHelper output, GameCameraFramingTests.Runs runs) : IClassFixture<GameCameraFramingTests.Runs>
{
    /// <summary>
    /// A row must be in this array to have a run behind it, since Runs is built from the same keys
    /// that Cases hands out.
    /// </summary>
    private static readonly (int Level, int Width, int Height)[] Keys =
        [(0, 540, 960), (2, 540, 960), (4, 540, 960), (8, 540, 960), (0, 1280, 720), (8, 1280, 720)];

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (level, width, height) in Keys) data.Add(level, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_view_never_rolls_keeps_the_nearest_pick_up_in_view_and_shows_every_free_bridge_a_second_after_a_stage_starts(int level, int width, int height) =>
        output.WriteLine(await runs.Of((level, width, height)));

    /// <summary>The runs side by side; each gives its figures or its failed assertion.</summary>
    public sealed class Runs() : ParallelRows<(int Level, int Width, int Height), string>(Keys, Check);

    private static string Check((int Level, int Width, int Height) run)
    {
        var (level, width, height) = run;
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, ScreenWidth = width, ScreenHeight = height });
        var cameras = session.Host.Cameras;
        // No stage has index -1, so the first stage seen counts as a change and starts its clock.
        var stage = -1;
        var stageStartedAt = -1;
        var stagesChecked = 0;
        var bridgesChecked = 0;
        var gameFrames = 0;
        int pickupFrames = 0, pickupsSeen = 0;
        for (var frame = 0; frame < 60 * 150 && !session.Ended; frame++)
        {
            session.Frame();
            // the horizon stays level: the view's right is horizontal, whichever camera is shown (a look-at
            // turn leaves a few hundredths of a degree of float error; a lean shows as tenths)
            var right = Vector3.Transform(Vector3.UnitX, cameras.Rotation);
            // The right vector has length one, so its Y is the sine of the roll: 0.001 allows
            // about 0.06 degrees, while a lean of 0.1 degrees gives 0.0017 and fails.
            Assert.True(MathF.Abs(right.Y) < 1e-3f, $"frame {frame}: the {cameras.LiveCamera?.SceneObject.Name} rolls ({right})");

            var player = PlayerMovementController.Instance;
            if (player == null || !Strandbridge.Game.GameFlow.LevelManager.IsLevelInitialized) continue;
            if (cameras.LiveCamera?.SceneObject.Name == "Game camera")
            {
                gameFrames++;
                var framer = cameras.LiveCamera.SceneObject.GetComponent<GameCameraFramer>()!;
                // Read from the framer's own transform, not from the shown view, so a blend can't
                // disturb it. A zero look.X rules out turning left or right and a zero side.Y
                // rules out leaning; pitch stays free.
                var look = Vector3.Transform(Vector3.UnitZ, framer.Transform.Rotation);
                var side = Vector3.Transform(Vector3.UnitX, framer.Transform.Rotation);
                Assert.True(MathF.Abs(look.X) < 1e-5f && MathF.Abs(side.Y) < 1e-5f, $"frame {frame}: the game camera turns ({look}, {side})");
                // in the open play of a stage with bridges: not on a bridge, not on the run to the finish
                var open = player!.lastEnteredTrigger == null && BridgePathsManager.bridgePaths.ContainsKey(player.CurrentStageIndex);
                // and settled on its framing (a pick-up that has just come back is eased to, not jumped to)
                var settled = Vector3.Distance(framer.Transform.Position, framer.Target) < 1.5f;
                // Frames that fail any of these conditions are left out of the count altogether,
                // so they neither help nor hurt the share of frames with a pick-up in view.
                if (open && settled && !cameras.IsBlending && NearestPickup(player) is { } pickup)
                {
                    pickupFrames++;
                    // A miss is counted and not asserted, because a small share is allowed: of
                    // 1000 counted frames, up to 30 may lack the pick-up.
                    if (cameras.WorldToScreen(pickup, out var p) && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height) pickupsSeen++;
                }
            }

            // A new stage restarts the clock. A stage left again within 60 frames would never be
            // checked, and the stage total at the end would come out short.
            if (player!.CurrentStageIndex != stage)
            {
                stage = player.CurrentStageIndex;
                stageStartedAt = frame;
            }

            // True on just one frame of a stage: one entered at frame 100 is checked at frame 160.
            // A stage without bridges is skipped and not counted.
            if (frame != stageStartedAt + 60 || !BridgePathsManager.bridgePaths.TryGetValue(stage, out var bridges)) continue;
            stagesChecked++;
            for (var i = 0; i < bridges.Count; i++)
            {
                var bridge = bridges[i];
                // Only bridges the player could take now have to be visible; fallen ones and those
                // not available to this player are passed over.
                if (bridge.HasFallen || !bridge.CheckIsAvailable(player)) continue;
                bridgesChecked++;
                var entry = bridge.EnterBridgePos;
                Assert.True(cameras.WorldToScreen(entry, out var at) && at.X >= 0f && at.X <= width && at.Y >= 0f && at.Y <= height,
                    $"stage {stage}: the free bridge at x {entry.X} is off screen ({at}) a second in, camera {cameras.LiveCamera?.SceneObject.Name}");
            }
        }

        Assert.True(pickupFrames > 200, "the camera was hardly settled in open play");
        Assert.True(pickupsSeen >= pickupFrames * 0.97f, $"the nearest pick-up of the player's colour was in view on only {pickupsSeen} of {pickupFrames} frames");
        // the expert wins, so every stage with bridges (all but the last) was reached and checked
        var stages = session.Host.Scenes.ActiveScene!.FindComponent<StagesManager>()!.stageEnterTriggers.Length;
        Assert.Equal(1, session.Wins);
        Assert.Equal(stages - 1, stagesChecked);
        Assert.True(bridgesChecked >= 2, "no free bridge was checked");
        Assert.True(gameFrames > 600, "the game camera was hardly shown");
        return $"stages {stagesChecked}, bridges {bridgesChecked}, game-camera frames {gameFrames}, nearest pick-up in view {pickupsSeen} of {pickupFrames}";
    }

    /// <summary>
    /// Gives the position of the closest pick-up that has the player's hair colour and active
    /// colliders, on the player's current stage. The result is null when there are no spawners, the
    /// stage index lies outside them or nothing matches, and the caller then leaves the frame
    /// uncounted.
    /// </summary>
    private static Vector3? NearestPickup(PlayerMovementController player)
    {
        var spawners = player.Host.SceneRegistry.Get<CollectableGetterManager>()?.collectablesObjects;
        var stage = player.CurrentStageIndex;
        if (spawners == null || stage < 0 || stage >= spawners.Length) return null;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var pickup in spawners[stage].GetComponentsInChildren<HairCollectable>())
        {
            if (pickup.ColorOfHair != player.hairControllerBase!.hairColorType || !pickup.IsCollidersActive()) continue;
            // Squared distances sort the same way as distances, so no root is needed; on a tie the
            // first one found stays.
            var d = Vector3.DistanceSquared(pickup.Transform.Position, player.Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = pickup.Transform.Position;
        }

        return best;
    }
}
