/*
 * Builds the real interface in a headless game and checks what the end panels, the tutorial and
 * the level buttons do. Most tests build the canvas, run a frame and then raise WinGame or
 * LoseGame through EventManager, reading the outcome from the canvas. The tests that reload
 * register a "Game" scene builder with the host instead, so that they can count builds and follow
 * the stored level across the reload.
 */
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

public class EndPanelTests
{
    /// <summary>
    /// The first table counts as zero, so the figure is five times one less than the count: 8 gives
    /// 35 and 38 gives 185. The German and Spanish labels also put a space before the unit.
    /// </summary>
    [Theory]
    [InlineData(Language.English, 1, "Hair: 0m")]
    [InlineData(Language.English, 8, "Hair: 35m")]
    [InlineData(Language.English, 38, "Hair: 185m")]
    [InlineData(Language.German, 8, "Haar: 35 m")]
    [InlineData(Language.Spanish, 38, "Pelo: 185 m")]
    public void The_hair_meter_shows_five_metres_a_table_above_the_first(Language language, int count, string label) =>
        Assert.Equal(label, CanvasController.FormatHairMeter(language, count));

    [Fact]
    public void A_win_shows_the_win_panel_hides_the_joystick_and_a_later_loss_shows_nothing()
    {
        using var game = new GameFixture();
        CanvasController canvas = null!;
        game.Build(scene => canvas = InterfaceBuilder.Build(scene));
        game.Frames(1);

        EventManager.WinGame.Raise(8);
        // Raised after the win on purpose: the first result has to stand, so the lose panel must
        // stay hidden.
        EventManager.LoseGame.Raise();

        Assert.True(canvas.winPanel!.ActiveSelf);
        Assert.False(canvas.losePanel!.ActiveSelf);
        Assert.False(canvas.joystick!.ActiveSelf);
        Assert.Equal("Hair: 35m", canvas.txtHairMeter!.Text);
    }

    [Fact]
    public void The_tutorial_starts_the_race_once_however_many_presses_follow()
    {
        using var game = new GameFixture();
        game.Build(scene => InterfaceBuilder.Build(scene));
        var starts = 0;
        EventManager.GameStartedEvent.Subscribe(() => starts++);
        game.Frames(2);
        // Two frames without a press must not start the race, which shows that the count below
        // comes from the presses.
        Assert.Equal(0, starts);

        // Each press is held for two frames and released for two, so the game meets three separate
        // presses and not one long one.
        for (var i = 0; i < 3; i++)
        {
            game.Headless.Script.Press(new Vector2(270f, 500f));
            game.Frames(2);
            game.Headless.Script.Release();
            game.Frames(2);
        }

        Assert.Equal(1, starts);
        Assert.False(game.Scene.FindByName("Tutorial")!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_button_advances_the_stored_level_and_reloads_the_scene()
    {
        using var game = new GameFixture();
        var host = game.Host;
        var builds = 0;
        CanvasController canvas = null!;
        // The builder runs again on a reload and replaces canvas, so the last assertion looks at
        // the new win panel, not at the one that was clicked.
        host.Scenes.Register("Game", scene =>
        {
            builds++;
            scene.CreateObject("Hub").AddComponent<EventManager>();
            canvas = InterfaceBuilder.Build(scene);
        });
        host.Scenes.LoadImmediately(0);
        game.Frames(1);
        // Stored before the click, which must raise it by one, from 4 to 5. This scene has no
        // LevelManager, so no list of levels comes into play.
        host.Preferences.SetInt(LevelManager.PlayerLevelKey, 4);
        EventManager.WinGame.Raise(3);

        canvas.nextLevelButton!.Click();
        game.Frames(1);

        Assert.Equal(5, host.Preferences.GetInt(LevelManager.PlayerLevelKey));
        Assert.Equal(2, builds);
        Assert.False(canvas.winPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 1, "You reached table 3")]
    [InlineData(9, 2, "You reached table 9")]
    [InlineData(38, 3, "You reached table 38")]
    public void The_win_panel_names_the_table_the_count_reached_and_lights_its_stars(int count, int stars, string table)
    {
        using var game = new GameFixture();
        CanvasController canvas = null!;
        game.Build(scene => canvas = InterfaceBuilder.Build(scene));
        game.Frames(1);

        EventManager.WinGame.Raise(count);

        Assert.Equal(table, canvas.txtTableReached!.Text);
        Assert.Equal(stars, canvas.StarsShown);
        Assert.Equal(3, canvas.stars.Length);
        // Stars light from the front of the array: with two earned, 0 and 1 are lit and 2 is dim.
        for (var i = 0; i < 3; i++) Assert.Equal(i < stars ? CanvasController.LitStarColor : CanvasController.DimStarColor, canvas.stars[i].Color);
    }

    [Fact]
    public void The_lose_panel_says_why()
    {
        using var game = new GameFixture();
        CanvasController canvas = null!;
        game.Build(scene => canvas = InterfaceBuilder.Build(scene));
        game.Frames(1);

        EventManager.LoseGame.Raise();

        // ActiveInHierarchy also needs every parent to be active, so this fails if the panel is
        // switched on beneath a hidden object.
        Assert.True(canvas.losePanel!.ActiveInHierarchy);
        Assert.Equal("Every bridge was taken", canvas.txtLoseReason!.Text);
        Assert.True(canvas.txtLoseReason.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// With three levels the stored number wraps round: 2 and 5 both leave remainder 2, the last
    /// level, while 3 leaves 0, the first level again.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(3, false)]
    public void After_the_last_level_the_finished_panel_comes_first_then_play_goes_on_counting(int stored, bool last)
    {
        using var game = new GameFixture();
        var host = game.Host;
        var builds = 0;
        CanvasController canvas = null!;
        var levels = new List<LevelData>();
        // Three levels that each create a single empty object are enough, since only their number
        // matters here.
        for (var i = 0; i < 3; i++) levels.Add(new LevelData(new Template("L" + i, (s, p) => s.CreateObject("L", p)), HairColors.Blue));
        host.Scenes.Register("Game", scene =>
        {
            builds++;
            scene.CreateObject("Hub").AddComponent<EventManager>();
            scene.CreateObject("Levels").AddComponent<LevelManager>().gameData = new GameData(levels);
            canvas = InterfaceBuilder.Build(scene);
        });
        // Must come before the scene loads, so that the level manager already finds this number
        // when it starts.
        host.Preferences.SetInt(LevelManager.PlayerLevelKey, stored);
        host.Scenes.LoadImmediately(0);
        game.Frames(1);
        EventManager.WinGame.Raise(3);

        canvas.nextLevelButton!.Click();
        game.Frames(1);

        // On the last level the first click only swaps the panels: no rebuild happens and the
        // stored level stays. The play-on button then does what the next-level button does
        // elsewhere.
        if (last)
        {
            Assert.Equal(1, builds);
            Assert.True(canvas.finishedPanel!.ActiveSelf);
            Assert.False(canvas.winPanel!.ActiveSelf);
            Assert.Equal(stored, host.Preferences.GetInt(LevelManager.PlayerLevelKey));
            canvas.playOnButton!.Click();
            game.Frames(1);
        }

        // Both routes end alike, with one reload and the stored level one higher. It isn't wrapped
        // back when stored, so 5 becomes 6.
        Assert.Equal(2, builds);
        Assert.Equal(stored + 1, host.Preferences.GetInt(LevelManager.PlayerLevelKey));
        Assert.False(canvas.finishedPanel!.ActiveSelf);
    }
}
