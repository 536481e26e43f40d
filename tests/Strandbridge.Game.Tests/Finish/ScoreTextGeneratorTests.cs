/*
 * Checks when the score labels are made, how many there are, and their texts and spacing. Each
 * test adds a generator to the scene, gives it a template that builds a bare label under the given
 * parent, and runs game time past the ten-second wait.
 */
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Finish;
using Strandbridge.Game.Tests.Support;

namespace Strandbridge.Game.Tests.Finish;

public class ScoreTextGeneratorTests
{
    private static readonly Template Label = new("label", (scene, parent) =>
    {
        var obj = scene.CreateObject("label", parent);
        obj.AddComponent<WorldLabel>();
        return obj;
    });

    [Fact]
    public void Sixteen_labels_from_0m_to_75m_appear_after_ten_seconds_half_a_unit_apart()
    {
        using var game = new GameFixture();
        var generator = game.Scene.CreateObject("labels").AddComponent<ScoreTextGenerator>();
        generator.txtScoreTemplate = Label;

        // 9.9 and then 10.1 seconds lie on either side of the wait.
        game.RunSeconds(9.9f);
        Assert.Empty(generator.Labels);
        game.RunSeconds(0.2f);

        Assert.Equal(16, generator.Labels.Count);
        Assert.Equal("0m", generator.Labels[0].Text);
        Assert.Equal("75m", generator.Labels[15].Text);
        // Label 15 is 15 steps of 0.5 below the first, and its text is 15 * 5 = 75 metres.
        Assert.Equal(-7.5f, generator.Labels[15].Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_count_of_zero_makes_no_label()
    {
        using var game = new GameFixture();
        var generator = game.Scene.CreateObject("labels").AddComponent<ScoreTextGenerator>();
        generator.txtScoreTemplate = Label;
        generator.scoreTextCount = 0;
        // Runs beyond the wait, so an empty list means that none were made, not that they are
        // still to come.
        game.RunSeconds(11f);
        Assert.Empty(generator.Labels);
    }
}
