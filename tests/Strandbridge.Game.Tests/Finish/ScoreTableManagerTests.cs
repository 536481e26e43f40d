/*
 * Checks the tower from the activation event to the win. Each test builds a TowerFixture, raises
 * ActivateScoreTable with a count and looks at the raised table, the finish camera request, the
 * chosen prince and the win event. Only the first activation counts, even when its count has no
 * table. Counts start at 1 while the table list starts at 0, so a count's table is at count - 1.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Finish;

public class ScoreTableManagerTests
{
    /// <summary>
    /// The first and the last table of the fixture's default 38.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(38)]
    public void A_count_raises_its_own_table_and_asks_for_the_finish_camera_once(int count)
    {
        using var game = new GameFixture();
        var tower = new TowerFixture(game);
        var requests = new List<Transform>();
        EventManager.ShowFinishCamera.Subscribe((table, _) => requests.Add(table));

        EventManager.ActivateScoreTable.Raise(count);
        // The tower is already activated, so this must neither raise table 5 nor ask for the
        // camera again.
        EventManager.ActivateScoreTable.Raise(5);

        var reached = tower.Manager.ScoreTables[count - 1].Transform;
        Assert.Equal(new[] { reached }, requests);
        // Only the height changes: z stays where the fixture put the table, for example 37 * 0.5 =
        // 18.5 for count 38.
        Assert.Equal(new Vector3(0f, 5.6f, (count - 1) * 0.5f), reached.LocalPosition);
        Assert.Equal(new Vector3(1f, 5.7f, 1f), reached.LocalScale);
        Assert.Same(tower.Manager.Transform, tower.Manager.GetLastScoreTableTransform());
    }

    /// <summary>
    /// Thresholds are 1, 5, 10, 20 and 30, and the cases sit on both sides of them: 4 is still
    /// prince 1 and 5 is prince 2, 29 is prince 4 and 30 is prince 5.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(29, 4)]
    [InlineData(30, 5)]
    [InlineData(38, 5)]
    public void The_prince_is_the_highest_whose_threshold_the_count_reaches(int count, int prince)
    {
        using var game = new GameFixture();
        var tower = new TowerFixture(game, 38, 1, 5, 10, 20, 30);
        Assert.Same(tower.Princes[prince - 1], tower.Manager.ChoosePrince(count));
    }

    [Fact]
    public void With_all_thresholds_zero_every_count_takes_prince_five_and_below_the_first_threshold_prince_one()
    {
        using var game = new GameFixture();
        // No thresholds are passed, so the manager keeps its own; each count reaches all five and
        // the highest prince wins.
        var zero = new TowerFixture(game);
        Assert.Same(zero.Princes[4], zero.Manager.ChoosePrince(1));
        Assert.Same(zero.Princes[4], zero.Manager.ChoosePrince(38));

        using var other = new GameFixture();
        var high = new TowerFixture(other, 38, 10, 15, 20, 25, 30);
        // 3 is below the lowest threshold of 10, and prince one is the fallback.
        Assert.Same(high.Princes[0], high.Manager.ChoosePrince(3));
    }

    [Fact]
    public void The_whole_finish_blinks_the_table_green_brings_the_prince_down_and_wins_with_the_count()
    {
        using var game = new GameFixture();
        var tower = new TowerFixture(game);
        var wins = new List<int>();
        EventManager.WinGame.Subscribe(wins.Add);

        EventManager.ActivateScoreTable.Raise(7);
        // Stops while the prince is in his last move, to show that the win has not been raised by
        // then.
        game.RunSeconds(6.5f);
        var prince = tower.Princes[4];
        Assert.Equal("HangToCrouch", prince.CurrentState);
        Assert.Empty(wins);

        // 11 seconds after the activation the prince stands exactly on the target and the win has
        // come once.
        game.RunSeconds(4.5f);
        Assert.Equal(new[] { 7 }, wins);
        Assert.Equal(tower.Manager.princeTargetMovePos!.Position, prince.Transform.Position);
        Assert.Equal(new Strandbridge.Engine.Rendering.Color(0f, 1f, 0f, 1f), tower.Manager.ScoreTables[6].Materials[0].Color);
        // The fixture gives all tables one shared material, so the green must go to a material of
        // table 7's own, or its neighbours would turn green too.
        Assert.NotEqual(tower.Manager.ScoreTables[6].Materials[0], tower.Manager.ScoreTables[5].Materials[0]);
    }

    [Fact]
    public void A_count_outside_the_tower_ends_the_activation_and_nothing_else_happens()
    {
        using var game = new GameFixture();
        var tower = new TowerFixture(game);
        var requests = 0;
        EventManager.ShowFinishCamera.Subscribe((_, _) => requests++);

        // The tower has 38 tables, so 39 leads to one logged exception. The activation flag is set
        // all the same, and the valid count after it is ignored.
        EventManager.ActivateScoreTable.Raise(39);
        EventManager.ActivateScoreTable.Raise(3);

        Assert.True(tower.Manager.IsActivated);
        Assert.Equal(0, requests);
        Assert.Equal(1, game.Host.Log.ExceptionCount);
    }
}
