/*
 * Checks that the hair meter, the bridge signs and the bridge itself give one answer to whether
 * the hair is long enough. Two theories and one fact feed plain numbers to HairMeter, and the
 * other tests run real levels through StartStill. There the hair grows by AddPointToHair, a frame
 * lets the interface catch up, and Verdict sends the hair into a bridge's trigger to see whether
 * it passes. DesignedCount gives the expected number of pick-ups in decimals, apart from the float
 * arithmetic under test.
 */
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>The meter, the signs and the bridge decide "enough hair" alike, pick-up by pick-up.</summary>
public sealed class EnoughHairTests
{
    // The growth the checker allows, from the finest step to the coarsest, and start lengths across its range.
    public static TheoryData<float, float> StartsAndSteps() => new()
    {
        { 0.3f, 0.05f },
        { 1.5f, 0.35f },
        { 1.5f, 0.45f },
        { 1.5f, 0.6f },
        { 2.2f, 0.7f },
        { 4f, 1f },
        { 3.3f, 0.15f },
        { 0.7f, 2.3f },
        { 10f, 10f },
        { 39.5f, 0.05f },
    };

    /// <summary>
    /// For a start of 1.5 and a step of 0.6, k = 3 gives a bridge of 3.3, which must ask exactly 3
    /// pick-ups. One too many here would mean float error had pushed the quotient just over a whole
    /// number.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartsAndSteps))]
    public void A_bridge_written_as_the_start_plus_k_steps_asks_k_pick_ups_and_the_reading_agrees_at_every_count(float start, float step)
    {
        // The loop has no bound of its own: it ends when the requirement passes the longest
        // strand, so each step in the table must be above zero.
        for (var k = 0; ; k++)
        {
            // As a designer writes it: the decimal sum, not the float one.
            var required = (float)Math.Round((decimal)start + k * (decimal)step, 4);
            if (required > HairStrandTemplates.MaxLength) break;
            Assert.Equal(k, HairMeter.PickupsNeeded(required, start, step));

            // The length grows by repeated float additions, so rounding error builds up as n
            // rises, while the requirement was rounded once from decimals. The reading has to
            // absorb that difference.
            var length = start;
            // Two counts beyond k check that Held keeps rising after the bridge is satisfied and
            // is not clamped to Needed.
            for (var n = 0; n <= k + 2; n++)
            {
                var reading = HairMeter.Read(length, required, start, step);
                Assert.Equal(n >= k, reading.Enough);
                Assert.Equal(n, reading.Held);
                Assert.Equal(k, reading.Needed);
                Assert.Equal(HairMeter.IsEnough(length, required), reading.Enough);
                Assert.Equal($"{n} / {k}", HairMeter.Format(reading));
                length += step;
            }
        }
    }

    /// <summary>
    /// From 1.5 in steps of 0.6, a 3.4 bridge lies 3.17 steps up and asks 4, while 3.3 lies exactly
    /// 3 steps up and asks 3. Requirements at or below the start ask 0, not a negative count.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 1.5f, 0.6f, 4)]
    [InlineData(3.3f, 1.5f, 0.6f, 3)]
    [InlineData(0f, 1.5f, 0.6f, 0)]
    [InlineData(1.4f, 1.5f, 0.6f, 0)]
    public void A_bridge_between_two_steps_asks_the_step_above_it(float required, float start, float step, int needed)
    {
        Assert.Equal(needed, HairMeter.PickupsNeeded(required, start, step));
        var length = start;
        for (var n = 0; n < needed; n++) length += step;
        Assert.True(HairMeter.IsEnough(length, required));
        // One step less must fail, which proves the count is the smallest that works. With 0
        // needed there is no pick-up to take away.
        if (needed > 0) Assert.False(HairMeter.IsEnough(length - step, required));
    }

    /// <summary>
    /// By steps alone 3.45 is 3.25 pick-ups and would read 3 / 4 on a bridge it can cross, so an
    /// enough reading lifts Held to Needed. At 3.35 the hair is short and Held stays at the 3 whole
    /// steps.
    /// </summary>
    [Fact]
    public void Hair_a_cut_left_just_long_enough_between_two_steps_reads_full_and_green()
    {
        // 1.5 + 3 x 0.6 = 3.3 asks 4 for a 3.4 bridge; a cut that leaves 3.45 already crosses it.
        var reading = HairMeter.Read(3.45f, 3.4f, 1.5f, 0.6f);
        Assert.True(reading.Enough);
        Assert.Equal(4, reading.Held);
        Assert.Equal(4, reading.Needed);
        Assert.Equal(1f, reading.Fill);
        Assert.Equal(0.05f, reading.Excess, 4);

        var shortReading = HairMeter.Read(3.35f, 3.4f, 1.5f, 0.6f);
        Assert.False(shortReading.Enough);
        Assert.Equal(3, shortReading.Held);
        Assert.Equal(0f, shortReading.Excess);
    }

    /// <summary>
    /// Every shipped level as the list has it: the player's hair grown pick-up by pick-up through the real strand,
    /// and at every count the bridge's own verdict against the meter's text and colour and every sign of the stage.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedContent.LevelIndices), MemberType = typeof(ShippedContent))]
    public void On_every_shipped_level_the_meter_the_signs_and_the_bridge_agree_at_every_pick_up_count(int level)
    {
        using var session = StartStill(level);
        var player = PlayerMovementController.Instance!;
        var hair = player.hairControllerBase!;
        var hud = session.Host.Scenes.ActiveScene!.FindComponent<HudController>(includeInactive: true)!;
        var start = HudController.StartLength(hair);
        var step = hair.hairIncreaseValue;
        var file = ShippedContent.Files[level];

        foreach (var (stage, bridges) in BridgePathsManager.bridgePaths)
        {
            if (bridges.Count == 0) continue;
            // The stage is set by hand, without walking there, so that the meter measures against
            // this stage's bridges.
            player.currentStageIndex = stage;
            var most = 0;
            // The largest count on the stage sets the loop's length, so even the hardest bridge is
            // tried one pick-up past its number.
            foreach (var bridge in bridges) most = Math.Max(most, DesignedCount(bridge.TotalHairLengthToPass, start, step));
            var firstPass = new int[bridges.Count];
            // -1 stands for not crossed yet, because 0 is a real answer for a bridge the starting
            // hair already crosses.
            Array.Fill(firstPass, -1);

            // The stage before left the hair fully grown, so each stage must begin again from the
            // start length.
            hair.SetHairsRestLength(start);
            for (var n = 0; n <= most + 1; n++)
            {
                // The signs and the meter are read after this frame, which lets them take in the
                // last growth.
                session.Frame();
                var easiest = float.MaxValue;
                var easiestPasses = false;
                for (var b = 0; b < bridges.Count; b++)
                {
                    var bridge = bridges[b];
                    var passes = Verdict(player, hair, bridge);
                    var at = $"{file.Name} stage {stage} bridge {b} ({bridge.TotalHairLengthToPass}) at {n} pick-ups";
                    if (passes && firstPass[b] < 0) firstPass[b] = n;
                    // The comparison with zero binds first, so this reads passes == (firstPass[b]
                    // >= 0): after the first crossing, each later count must cross too.
                    Assert.True(passes == firstPass[b] >= 0, at + ": the bridge refused after it had let the hair across");

                    var sign = bridge.GetComponentInChildren<BridgeSign>()!;
                    Assert.Equal(passes ? BridgeSignState.Enough : BridgeSignState.TooShort, sign.State);
                    Assert.True(HairMeter.Whole(DesignedCount(bridge.TotalHairLengthToPass, start, step)) == sign.label!.Text, at + ": sign reads " + sign.label.Text);
                    // The meter shows one bridge, the one with the lowest requirement, so its
                    // verdict is kept for the meter checks below.
                    if (bridge.TotalHairLengthToPass < easiest)
                    {
                        easiest = bridge.TotalHairLengthToPass;
                        easiestPasses = passes;
                    }
                }

                var where = $"{file.Name} stage {stage} at {n} pick-ups";
                Assert.True($"{n} / {DesignedCount(easiest, start, step)}" == hud.MeterCounts, where + ": meter reads " + hud.meterText!.Text);
                Assert.StartsWith(hud.MeterCounts, hud.meterText.Text, StringComparison.Ordinal);
                Assert.Equal(easiestPasses ? HairMeter.EnoughColor : HairMeter.ShortColor, hud.meterFill!.Color);
                Assert.Equal(easiestPasses, hud.meterFill.FillAmount >= 1f);
                // Growing at the end of the round keeps n equal to the pick-ups taken when the
                // next round's checks run.
                hair.AddPointToHair();
            }

            // Each bridge first lets the hair across at the count its sign asks.
            for (var b = 0; b < bridges.Count; b++) Assert.Equal(DesignedCount(bridges[b].TotalHairLengthToPass, start, step), firstPass[b]);
        }
    }

    [Fact]
    public void Hair_grown_past_the_strand_cap_stops_at_the_cap_stops_counting_and_crosses_a_bridge_asking_the_cap()
    {
        using var session = StartStill(0);
        var player = PlayerMovementController.Instance!;
        var hair = player.hairControllerBase!;
        var bridge = BridgePathsManager.bridgePaths[0][0];
        // Every bridge of the stage asks the cap, so the meter's easiest bridge asks it too.
        foreach (var other in BridgePathsManager.bridgePaths[0]) other.totalHairLength = HairStrandTemplates.MaxLength;
        var start = HudController.StartLength(hair);
        var step = hair.hairIncreaseValue;
        var hud = session.Host.Scenes.ActiveScene!.FindComponent<HudController>(includeInactive: true)!;

        // Rounded up, because the last pick-up may be cut short by the cap: a gap of 3.2 steps
        // takes 4 pick-ups.
        var toCap = (int)MathF.Ceiling((HairStrandTemplates.MaxLength - start) / step);
        for (var i = 0; i < toCap + 20; i++) hair.AddPointToHair();
        session.Frame();
        Assert.Equal(HairStrandTemplates.MaxLength, hair.HairLength);
        foreach (var strand in hair.HairPartControllers) Assert.Equal(HairStrandTemplates.MaxLength, strand.GetRope!.RestLength);
        var text = hud.meterText!.Text;
        var held = HairMeter.PickupsHeld(hair.HairLength, start, step);
        // With that gap of 3.2 steps the clipped fourth pick-up is not a whole step, so held may
        // be one below toCap.
        Assert.InRange(held, toCap - 1, toCap);

        // Pick-ups past the cap add nothing, so they add nothing to the count either.
        for (var i = 0; i < 5; i++) hair.AddPointToHair();
        session.Frame();
        Assert.Equal(text, hud.meterText.Text);
        Assert.Equal(HairMeter.EnoughColor, hud.meterFill!.Color);
        Assert.Equal(BridgeSignState.Enough, bridge.GetComponentInChildren<BridgeSign>()!.State);
        Assert.True(Verdict(player, hair, bridge));
        // Verdict set the excess to -1 beforehand, so 0 shows that the bridge stored a result and
        // that nothing was left over.
        Assert.Equal(0f, hair.ExcessLengthOfHair);
    }

    /// <summary>
    /// Starts a level with no bot and a fixed seed, and waits up to 5 seconds for the player and
    /// the level to exist. The extra frame runs the components once on the finished level. The
    /// caller disposes the session.
    /// </summary>
    private static AutoplaySession StartStill(int level)
    {
        var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = level, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        return session;
    }

    // The pick-ups a designer means: the requirement over the growth step, worked in decimals.
    private static int DesignedCount(float required, float start, float step) =>
        Math.Max(0, (int)Math.Ceiling(Math.Round(((decimal)required - (decimal)start) / (decimal)step, 4)));

    // The bridge's own verdict: the hair controller hears the taking and either stores the excess or starts the pull-back timer.
    private static bool Verdict(PlayerMovementController player, CharacterHairControllerBase hair, NextBridgePath bridge)
    {
        var timer = player.StretchTimer;
        // -1 cannot be a real excess, so any value from 0 up afterwards means the bridge accepted
        // the hair.
        hair.ExcessLengthOfHair = -1f;
        hair.OnCharacterEnteredAttachTrigger(hair, bridge.BridgeEnterTrigger!.attachTargetTransform!, bridge);
        // A timer left from earlier must not count as a refusal, so it has to be a new object and
        // running.
        var refused = !ReferenceEquals(timer, player.StretchTimer) && player.StretchTimer is { IsRunning: true };
        var passed = hair.ExcessLengthOfHair >= 0f;
        // Exactly one of the two must happen; both or neither fails the test.
        Assert.NotEqual(refused, passed);
        // Stopping the timer and leaving the trigger keeps the pull-back from running on and lets
        // the next call enter afresh.
        player.StopRoutine(player.StretchTimer);
        hair.OnCharacterExitedAttachTrigger(hair);
        return passed;
    }
}
