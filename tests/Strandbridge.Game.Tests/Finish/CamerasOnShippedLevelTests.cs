/*
 * Plays shipped levels with the bot and checks on each frame that the game or bridge camera keeps
 * the player on screen, also during blends. Runs starts one Check per level, and the theory awaits
 * the row for its level and prints the figures. Check steps the session until a win, a loss or the
 * frame limit, remembers the last bridge entered, and uses it to test the view of the far side and
 * the player's height in pixels.
 */
using System.Numerics;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Tests.Autopilot;
using Strandbridge.Game.Tests.Support;
using Xunit.Abstractions;

namespace Strandbridge.Game.Tests.Finish;

/// <summary>The cameras over a whole shipped level played by the bot, at the phone's 540 x 960; the levels side by side.</summary>
public sealed class CamerasOnShippedLevelTests(ITestOutputHelper output, CamerasOnShippedLevelTests.Runs runs) : IClassFixture<CamerasOnShippedLevelTests.Runs>
{
    [Theory]
    [MemberData(nameof(ShippedContent.LevelIndices), MemberType = typeof(ShippedContent))]
    public async Task The_player_stays_in_view_through_every_blend_and_large_on_the_bridge_with_the_far_side_showing(int level) =>
        output.WriteLine(await runs.Of(level));

    /// <summary>Every shipped level's camera check, started together; each gives its figures or its failed assertion.</summary>
    public sealed class Runs() : ParallelRows<int, string>(Enumerable.Range(0, ShippedContent.Files.Count), Check);

    private static string Check(int level)
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level });
        var cameras = session.Host.Cameras;
        var width = session.Host.Screen.Width;
        var height = session.Host.Screen.Height;
        var blendFrames = 0;
        var bridgeFrames = 0;
        var smallest = float.MaxValue;
        StartAttachTriggerSeen? crossing = null;
        // At most 9000 frames, which is 150 seconds at 60 frames a second, so a level that never
        // ends still stops.
        for (var frame = 0; frame < 60 * 150 && session.Wins == 0 && session.Losses == 0; frame++)
        {
            session.Frame();
            var player = PlayerMovementController.Instance;
            var live = cameras.LiveCamera?.SceneObject.Name;
            // Frames shown by other cameras, such as those of the finish, are not judged.
            if (player == null || (live != "Game camera" && live != "Bridge camera")) continue;
            var feet = player.Transform.Position;
            var head = feet + new Vector3(0f, Content.Characters.CharacterTemplates.Height, 0f);
            var seen = cameras.WorldToScreen(feet, out var f);
            seen &= cameras.WorldToScreen(head, out var h);
            Assert.True(seen, $"frame {frame}: the player is behind the {live} camera");
            // Screen Y grows downwards, so the head is held against the top edge and the feet
            // against the bottom one.
            Assert.True(f.X > 0f && f.X < width && h.Y > 0f && f.Y < height,
                $"frame {frame}: the player is out of the view of the {live} camera ({f}, {h}){(cameras.IsBlending ? " while blending" : "")}");
            if (cameras.IsBlending) blendFrames++;

            // Kept after the player's trigger becomes null again, so the far side remains known
            // until another bridge is entered.
            if (player.lastEnteredTrigger is { } entry) crossing = new StartAttachTriggerSeen(entry.BridgeExitPos);
            if (live != "Bridge camera" || cameras.IsBlending || crossing == null) continue;
            bridgeFrames++;
            // Feet at 700 and head at 620 make a player 80 pixels tall. The smallest value of the
            // run is judged at the end.
            smallest = MathF.Min(smallest, f.Y - h.Y);
            Assert.True(cameras.WorldToScreen(crossing.Value.FarSide, out var far) && far.Y > 0f && far.Y < height && far.X > 0f && far.X < width,
                $"frame {frame}: the far side of the bridge is out of view ({far})");
        }

        Assert.True(blendFrames > 20, "no blends were seen, so the run proves nothing");
        // Without a bridge frame the smallest height would still be float.MaxValue and pass the
        // next check unmeasured.
        Assert.True(bridgeFrames > 30, "no bridge crossing was seen");
        Assert.True(smallest >= 60f, $"the crossing player was only {smallest} pixels tall");
        return $"blend frames {blendFrames}, bridge frames {bridgeFrames}, smallest player {smallest} px";
    }

    private readonly record struct StartAttachTriggerSeen(Vector3 FarSide);
}
