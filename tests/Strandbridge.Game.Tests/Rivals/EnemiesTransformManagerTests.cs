/*
 * Checks how rivals are placed on spawn spots when a level starts. Build sets up rivals far from
 * the spots, hands them and the spots to an EnemiesTransformManager, and a single frame then lets
 * the manager place them. Since the draw depends on the fixture's seed, the tests look up which
 * spot a rival landed on instead of expecting a fixed one. Wrap makes headings and tilts
 * comparable whatever range the engine reports them in.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Rivals;

public class EnemiesTransformManagerTests
{
    private static readonly Vector3[] SpotPositions = { new(-6f, 3f, 2f), new(0f, -1f, 5f), new(7f, 0.5f, -3f) };
    private static readonly float[] SpotHeadings = { 30f, 135f, 270f };
    /// <summary>
    /// Three different heights, none of them shared with a spot (3, -1 and 0.5), so a rival that
    /// wrongly took its spot's height would fail the check.
    /// </summary>
    private static readonly float[] RivalHeights = { 0f, 0.25f, 1.5f };

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void Each_rival_takes_its_own_spot_and_heading_and_keeps_its_height_and_tilt(ulong seed)
    {
        using var f = new GameFixture(seed);
        var (rivals, manager) = Build(f, rivalCount: 3);
        f.Frames(1);

        // HashSet.Add returns false for an index already present, which is how two rivals on one
        // spot are caught.
        var used = new HashSet<int>();
        for (var i = 0; i < rivals.Length; i++)
        {
            var p = rivals[i].Transform.Position;
            // Only X and Z are matched, because height stays the rival's own. FindIndex gives -1
            // when nothing matches, as for a rival still at its start near X 20.
            var spot = Array.FindIndex(SpotPositions, s => MathF.Abs(s.X - p.X) < 1e-4f && MathF.Abs(s.Z - p.Z) < 1e-4f);
            Assert.True(spot >= 0, $"rival {i} at {p} is on no spot");
            Assert.True(used.Add(spot), $"spot {spot} was used twice");
            Assert.Equal(RivalHeights[i], p.Y, 4);

            var angles = rivals[i].Transform.EulerAngles;
            Assert.Equal(SpotHeadings[spot], Wrap(angles.Y), 2);
            // The 8 degree tilt comes from Build, and the spots have none, so it survives only if
            // the heading alone is replaced.
            Assert.Equal(8f, Wrap(angles.X), 2);
            Assert.Equal(0f, Wrap(angles.Z), 2);
        }

        // Placing a rival uses up its spot: three rivals and three spots leave the list empty.
        Assert.Empty(manager.targetSpawnPositionsAndRotations);
    }

    [Fact]
    public void The_spots_are_drawn_at_random()
    {
        var orders = new HashSet<string>();
        for (ulong seed = 1; seed <= 10; seed++)
        {
            using var f = new GameFixture(seed);
            var (rivals, _) = Build(f, rivalCount: 3);
            f.Frames(1);
            orders.Add(string.Join(",", Array.ConvertAll(rivals, r => r.Transform.Position.X.ToString("F1"))));
        }

        // Ten seeds need to give just two different orders; a fixed assignment would leave a
        // single string in the set.
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void A_rival_without_a_spot_left_stays_where_the_level_put_it()
    {
        using var f = new GameFixture();
        var (rivals, _) = Build(f, rivalCount: 3, spotCount: 2);
        // With two spots for three rivals, the last one is left over. Its position is read before
        // the frame in which the manager runs.
        var start = rivals[2].Transform.Position;
        f.Frames(1);

        Assert.Equal(start, rivals[2].Transform.Position);
        Assert.Equal(1, f.Host.Log.WarningCount);
        Assert.Equal(0, f.Host.Log.ExceptionCount);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -90 becomes 270 after the next step. A
        // rounding error just below a full turn, such as -0.001, ends at 359.999 and is returned
        // as 0, so it compares equal to no tilt.
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d > 359.99f ? 0f : d;
    }

    private static (EnemyMovementController[] Rivals, EnemiesTransformManager Manager) Build(GameFixture f, int rivalCount, int spotCount = 3)
    {
        var rivals = new EnemyMovementController[rivalCount];
        EnemiesTransformManager manager = null!;
        f.Build(scene =>
        {
            for (var i = 0; i < rivalCount; i++)
            {
                var obj = scene.CreateObject($"Rival {i}");
                obj.Transform.Position = new Vector3(20f + i, RivalHeights[i], 20f);
                obj.Transform.EulerAngles = new Vector3(8f, 10f, 0f);
                rivals[i] = obj.AddComponent<EnemyMovementController>();
            }

            var spots = new List<Transform>();
            for (var i = 0; i < spotCount; i++)
            {
                var spot = scene.CreateObject($"Spot {i}");
                spot.Transform.Position = SpotPositions[i];
                spot.Transform.EulerAngles = new Vector3(0f, SpotHeadings[i], 0f);
                spots.Add(spot.Transform);
            }

            manager = scene.CreateObject("Rival spots").AddComponent<EnemiesTransformManager>();
            manager.enemyMovementControllers = rivals;
            manager.targetSpawnPositionsAndRotations = spots;
        });
        return (rivals, manager);
    }
}
