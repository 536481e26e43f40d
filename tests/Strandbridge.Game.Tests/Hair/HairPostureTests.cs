/*
 * Runs the first shipped level in an AutoplaySession and judges the hair by where its tips end up.
 * Three tests switch the bot off: one lets the characters stand, the other two drive the player
 * with a simulated finger, pressing and dragging the stick. The last leaves the bot on for a
 * minute and has a WorldScan count speed cap hits and non-finite values. Bounds are wide on
 * purpose, as they describe a posture and not exact positions.
 */
using System.Numerics;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Soak;
using Strandbridge.Game.Tests.Autopilot;
using Xunit.Abstractions;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>How the hair lies on the first shipped level, as physics: standing, running straight, and a minute of play.</summary>
public sealed class HairPostureTests(ITestOutputHelper output)
{
    private const int FirstLevel = 0;

    [Fact]
    public void Standing_for_three_seconds_every_strand_hangs_with_its_tip_below_its_root()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel, Bot = null });
        // Characters and strands are looked up only after the level reports itself ready; five
        // seconds is the limit for that.
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized, 5f));
        session.RunFrames(180);

        var characters = Characters(session);
        // Guards the loops below, which would pass without checking anything if no character were
        // found.
        Assert.True(characters.Count >= 2, "the level should hold the player and a rival");
        foreach (var hair in characters)
        {
            foreach (var strand in hair.HairPartControllers)
            {
                var root = strand.StartAttachmentConnector!.Position;
                var tip = strand.GetPathSmoother!.GetPointAt(1f);
                output.WriteLine($"{hair.SceneObject.Name}: root {root}, tip {tip}");
                // The drop must exceed three tenths of the strand's length: a strand of 5 units
                // needs its tip more than 1.5 below its root.
                Assert.True(tip.Y < root.Y - 0.3f * strand.GetRope!.RestLength, $"{hair.SceneObject.Name}: tip {tip} does not hang below its root {root}");
            }
        }
    }

    [Fact]
    public void Running_straight_at_full_speed_four_units_of_hair_trail_behind_and_low()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel, Bot = null });
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized, 5f));
        var player = PlayerMovementController.Instance!;
        var hair = player.GetComponent<CharacterHairControllerBase>()!;
        hair.SetHairsRestLength(4f);
        // Sets a known length, then gives the ropes half a second to settle before the run starts.
        session.RunFrames(30);

        // a press at the middle and a drag straight up the screen to the stick's edge: full speed along +z
        var middle = new Vector2(session.Host.Screen.Width * 0.5f, session.Host.Screen.Height * 0.6f);
        session.Input.Press(middle);
        // One frame between press and drag, so the press is taken as the stick's centre before the
        // finger moves.
        session.Frame();
        // Screen y grows downwards, so subtracting moves the finger up. One and a half times the
        // reference distance, scaled to the screen, pushes the stick past its edge.
        session.Input.DragTo(middle - new Vector2(0f, BotFinger.DragReferencePixels * 1.5f * session.Host.Screen.UiScale));
        var start = player.Transform.Position;
        session.RunFrames(180);

        var travelled = player.Transform.Position.Z - start.Z;
        // Checked first, because hair behind a player who hardly moved says nothing about
        // trailing. 14 units in 3 s is about 4.7 a second.
        Assert.True(travelled > 14f, $"the player ran only {travelled} units in 3 s");
        var head = hair.hairStartTarget!.Position;
        foreach (var strand in hair.HairPartControllers)
        {
            // Hair may have grown on the way, but a cut below 4 units would void the posture
            // check.
            Assert.True(strand.GetRope!.RestLength >= 4f);
            var tip = strand.GetPathSmoother!.GetPointAt(1f);
            output.WriteLine($"head {head}, tip {tip}");
            Assert.True(tip.Z < head.Z - 1f, $"tip {tip} does not trail behind the head at {head}");
            Assert.True(tip.Y < head.Y * 0.5f, $"tip {tip} is not below half the head's height {head.Y}");
        }
    }

    [Fact]
    public void In_a_turn_long_hair_swings_out_to_the_side_and_comes_back_behind_the_runner()
    {
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel, Bot = null });
        Assert.True(session.RunUntil(() => LevelManager.IsLevelInitialized, 5f));
        var player = PlayerMovementController.Instance!;
        var hair = player.GetComponent<CharacterHairControllerBase>()!;
        hair.SetHairsRestLength(6f);
        session.RunFrames(30);

        var middle = new Vector2(session.Host.Screen.Width * 0.5f, session.Host.Screen.Height * 0.6f);
        var reach = BotFinger.DragReferencePixels * 1.5f * session.Host.Screen.UiScale;
        session.Input.Press(middle);
        session.Frame();
        session.Input.DragTo(middle - new Vector2(0f, reach));
        session.RunFrames(120);
        // Two seconds of straight running give the resting angle that the turn is compared with.
        var before = TrailAngle(hair, player.Transform.Forward);

        // a hard turn to the side, then straight on that way
        session.Input.DragTo(middle + new Vector2(reach, 0f));
        var widest = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            session.Frame();
            // The angle is taken against the current heading, so turning alone raises it at once;
            // the first 20 frames are kept out of the maximum.
            if (frame >= 20) widest = MathF.Max(widest, TrailAngle(hair, player.Transform.Forward));
        }
        var after = TrailAngle(hair, player.Transform.Forward);
        output.WriteLine($"hair behind the runner: {before:F0} degrees off before the turn, {widest:F0} at most in it, {after:F0} after");
        Assert.True(before < 25f, $"before the turn the hair trails {before} degrees off straight behind");
        Assert.True(widest > 40f, $"in the turn the hair swung out only {widest} degrees");
        // The 150 frames of the loop are the 2.5 s named here, by which time the hair must be back
        // within the limit that held before the turn.
        Assert.True(after < 25f, $"2.5 s after the turn the hair still lies {after} degrees off straight behind");
    }

    [Fact]
    public void A_minute_of_play_cuts_hair_to_the_speed_cap_on_a_handful_of_steps_at_most()
    {
        // No Bot is given as null here, so the session plays by itself.
        using var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = FirstLevel });
        var scan = new WorldScan();
        // 60 frames a second for 60 seconds, 3600 in all.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            session.Frame();
            // The scene is fetched anew each frame, since it may change during play, and a frame
            // without one is skipped.
            var scene = session.Host.Scenes.ActiveScene;
            if (scene != null) scan.ScanParticles(scene);
        }

        output.WriteLine($"cap hits {scan.SpeedCapHits} on {scan.SpeedCapSteps} steps; fastest before the cap {scan.FastestSpeedBeforeCap}; wins {session.Wins}");
        Assert.True(scan.FastestSpeedBeforeCap > 0f, "no hair moved, so the run proves nothing");
        Assert.InRange(scan.SpeedCapSteps, 0, 5);
        // Counts cannot be negative, so a sum of zero means both are zero.
        Assert.Equal(0, scan.NonFiniteParticles + scan.NonFiniteVelocities);
    }

    // Degrees between the way from the head to the middle strand's tip, on the floor, and straight behind.
    private static float TrailAngle(CharacterHairControllerBase hair, Vector3 forward)
    {
        // Integer division picks the middle: index 1 of three strands. The array must not be
        // empty.
        var strand = hair.HairPartControllers[hair.HairPartControllers.Length / 2];
        var trail = strand.GetPathSmoother!.GetPointAt(1f) - hair.hairStartTarget!.Position;
        var flat = Vector2.Normalize(new Vector2(trail.X, trail.Z));
        var back = Vector2.Normalize(new Vector2(-forward.X, -forward.Z));
        // The clamp keeps rounding from pushing the dot product past 1, where Acos returns NaN.
        // With forward along +z and a trail of x 1, z -1 the dot product is 0.707, so 45 degrees.
        // The result has no sign: left and right give the same angle, from 0 to 180.
        return MathF.Acos(Math.Clamp(Vector2.Dot(flat, back), -1f, 1f)) * 180f / MathF.PI;
    }

    private static List<CharacterHairControllerBase> Characters(AutoplaySession session)
    {
        var found = new List<CharacterHairControllerBase>();
        session.Host.Scenes.ActiveScene!.FindComponents(found);
        return found;
    }
}
