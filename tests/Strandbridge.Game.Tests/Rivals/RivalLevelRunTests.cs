/*
 * Plays a whole stage with three rivals and three bridges, from collecting to arrival on the next
 * stage, under two random seeds. Nothing is steered after the start, so it shows that the states
 * covered singly elsewhere also work in sequence and among rivals competing for bridges.
 */
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

public class RivalLevelRunTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(9UL)]
    public void Three_rivals_collect_cross_a_bridge_each_and_reach_the_next_stage(ulong seed)
    {
        using var f = new GameFixture(seed);
        var world = RivalWorld.Start(f, new RivalWorld.Options { RivalCount = 3, BridgeCount = 3, BridgeRequirement = 7f });
        var startLengths = new float[3];
        for (var i = 0; i < 3; i++) startLengths[i] = RivalWorld.HairLength(world.Rivals[i]);
        world.StartGame();

        // The stage index alone is not enough, since it can change while a rival is still
        // crossing. Leaving the bridge state as well means the crossing is over.
        var arrived = world.RunUntil(() => world.Rivals.TrueForAll(r => r.CurrentStageIndex == 1 && r.enemyMovementCurrentMovementState is not EnemyInBridgeState), 90f);

        Assert.True(arrived, Describe(world));
        var crossed = new HashSet<object>();
        for (var i = 0; i < 3; i++)
        {
            var rival = world.Rivals[i];
            Assert.True(RivalWorld.HairLength(rival) >= 7f, $"rival {i} crossed with hair {RivalWorld.HairLength(rival)}");
            Assert.True(RivalWorld.HairLength(rival) > startLengths[i]);
            Assert.True(rival.Transform.Position.Z > RivalWorld.Stage1GateZ);
            // The chosen bridge is still set after the crossing, so adding it to the set reveals
            // two rivals sharing one.
            Assert.True(crossed.Add(rival.availableBridge!), "two rivals crossed the same bridge");
        }

        Assert.Equal(0, f.Host.Log.ExceptionCount);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Gives a line per rival with its state, place, target and hair, so a run that times out shows
    /// who got stuck and where.
    /// </summary>
    private static string Describe(RivalWorld world)
    {
        var lines = new List<string>();
        foreach (var r in world.Rivals)
        {
            lines.Add($"{r.HairControllerBase.hairColorType}: stage {r.CurrentStageIndex}, {r.enemyMovementCurrentMovementState.GetType().Name}, " +
                $"{r.currentState?.GetType().Name}, at {r.Transform.Position}, target {r.targetMovePosition}, hair {RivalWorld.HairLength(r)}");
        }

        return string.Join("\n", lines);
    }
}
