using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Content.Interface;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Support;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.Tests.GameFlow;

/// <summary>The meter past green: spare hair as progress towards the tower's top, with the table it reaches.</summary>
public sealed class SpareHairMeterTests
{
    [Theory]
    // short of the bridge: no spare, no table
    [InlineData(2.9f, 3f, 0f, 0)]
    // exactly enough: the first table, nothing climbed yet
    [InlineData(3f, 3f, 0f, 1)]
    // each unit of spare hair is an eighth of the way and about 4.75 tables
    [InlineData(5f, 3f, 0.25f, 9)]
    [InlineData(7f, 3f, 0.5f, 19)]
    [InlineData(11f, 3f, 1f, 38)]
    [InlineData(30f, 3f, 1f, 38)]
    public void Spare_hair_runs_the_meter_on_towards_the_top_table_the_finish_would_give(float hair, float required, float spare, int table)
    {
        Assert.Equal(spare, HudController.SpareFill(hair, required), 3);
        Assert.Equal(table, HudController.TableFor(hair, required));
        // the table named is the one the finish computes from the same spare hair
        if (table > 0) Assert.Equal(CharacterMovementControllerBase.GetScoreTableCount(hair - required), table);
    }

    [Fact]
    public void The_full_meter_is_where_the_top_table_starts()
    {
        Assert.Equal(38, CharacterMovementControllerBase.GetScoreTableCount(HudController.SpareForTopTable));
        Assert.True(CharacterMovementControllerBase.GetScoreTableCount(HudController.SpareForTopTable - 0.1f) < 38);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1280, 720, 1.2667f)]
    [InlineData(1920, 1080, 1.2667f)]
    [InlineData(960, 960, 1f)]
    public void The_hud_grows_back_in_a_wide_window_and_keeps_the_fit_in_a_tall_one(int width, int height, float factor) =>
        Assert.Equal(factor, HudController.ScaleFor(width, height), 3);

    [Theory]
    [InlineData(Language.English, "5 / 3  •  Table 9")]
    [InlineData(Language.German, "5 / 3  •  Tisch 9")]
    public void The_meter_text_names_the_table_after_the_counts(Language language, string text) =>
        Assert.Equal(text, PlayerTexts.MeterTable(language, "5 / 3", 9));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_hud_reads_at_phone_size_and_stands_out_dark_behind_its_counts(int width, int height)
    {
        using var game = new GameFixture();
        game.Host.Screen.Width = width;
        game.Host.Screen.Height = height;
        game.Build(scene => InterfaceBuilder.Build(scene));
        game.Frames(1);
        var hud = game.Scene.FindComponent<HudController>(includeInactive: true)!;

        // the level's name at least 27 pixels tall, the count at least 22, whatever the window's shape
        Assert.True(hud.levelLabel!.FontSize * hud.levelLabel.Scale >= 27f, $"level name {hud.levelLabel.FontSize * hud.levelLabel.Scale} px");
        Assert.True(hud.meterText!.FontSize * hud.meterText.Scale >= 22f, $"meter count {hud.meterText.FontSize * hud.meterText.Scale} px");
        var track = hud.meter!.GetComponent<UiImage>()!;
        Assert.True(track.Color.A >= 0.8f, $"the meter's track is see-through ({track.Color.A})");
        // and it still fits the window
        var box = track.GetScreenRect();
        Assert.True(box.X >= 0f && box.X + box.Width <= width && box.Y >= 0f, $"meter at {box}");
    }
}
