/*
 * Steps a headless game frame by frame to check what shows when a bridge falls: a sideways tremble
 * just before the drop, then barriers closing the gaps. Both tests build a BridgeRig, start the
 * fall through the entry trigger's FallBridge and measure against the timing constants of
 * StartAttachTrigger and BridgeBarrier.
 */
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Stages;

public sealed class BridgeFallFeedbackTests
{
    [Fact]
    public void A_falling_bridge_trembles_just_before_it_sinks_and_stands_back_in_line()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var bridge = rig.Bridges[0].Transform;
        var restX = bridge.Position.X;
        BridgeRig.Entry(rig.Bridges[0]).FallBridge();

        var shakeStart = StartAttachTrigger.FallDelay - StartAttachTrigger.ShakeSeconds;
        var start = f.Host.Time.TotalTime;
        var before = 0f;
        var during = 0f;
        while (f.Host.Time.TotalTime - start < StartAttachTrigger.FallDelay - 0.02)
        {
            f.Frames(1);
            var offset = MathF.Abs(bridge.Position.X - restX);
            // Frames from the last 0.02 s before the shake count as during, where a zero offset
            // cannot lower the maximum, so frame rounding cannot carry tremble into before.
            if (f.Host.Time.TotalTime - start < shakeStart - 0.02) before = MathF.Max(before, offset);
            else during = MathF.Max(during, offset);
        }

        Assert.Equal(0f, before);
        Assert.InRange(during, 0.01f, StartAttachTrigger.ShakeAmplitude);
        f.RunSeconds(0.2f);
        Assert.Equal(restX, bridge.Position.X, 4);
    }

    [Fact]
    public void Once_the_bridge_has_fallen_barriers_rise_and_close_both_gaps()
    {
        using var f = new GameFixture();
        var rig = BridgeRig.Create(f);
        var path = rig.Bridges[0];
        var barriers = path.barriers;
        Assert.Equal(2, barriers.Length);
        foreach (var b in barriers)
        {
            Assert.False(b.IsRaised);
            Assert.False(b.SceneObject.ActiveSelf);
            Assert.False(b.wall!.Enabled);
        }

        BridgeRig.Entry(path).FallBridge();
        // Stops 0.1 s before the fall ends, when the barriers must still be down; the next run
        // ends 0.1 s after the fall plus the full rise time.
        f.RunSeconds(StartAttachTrigger.FallDelay + StartAttachTrigger.FallDuration - 0.1f);
        Assert.All(barriers, b => Assert.False(b.IsRaised));

        f.RunSeconds(0.2f + BridgeBarrier.RiseSeconds);
        Assert.False(path.SceneObject.Exists());
        foreach (var b in barriers)
        {
            Assert.True(b.IsRaised);
            Assert.True(b.SceneObject.ActiveInHierarchy);
            Assert.True(b.wall!.Enabled);
            Assert.False(b.wall.IsTrigger);
            // Risen to the stage's walls: its foot on the floor.
            var renderer = b.GetComponent<Engine.Rendering.MeshRenderer>()!;
            Assert.Equal(renderer.Size.Y * 0.5f, b.Transform.Position.Y, 2);
        }

        // The near barrier's centre lies half a wall's thickness before the walkway's start. The
        // far one only has to stand beyond its end.
        Assert.Equal(path.Transform.Position.Z - Content.Stages.StageFloorTemplates.WallThickness * 0.5f, barriers[0].Transform.Position.Z, 3);
        Assert.True(barriers[1].Transform.Position.Z > BridgeRig.Length);
    }
}
