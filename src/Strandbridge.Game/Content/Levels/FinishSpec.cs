namespace Strandbridge.Game.Content.Levels;

/// <summary>The end stage with the lift and the tower of score tables, right after the last stage.</summary>
public sealed class FinishSpec
{
    public int Tables { get; set; } = 38;

    /// <summary>Count thresholds of princes 1 to 5.</summary>
    public int[] PrinceThresholds { get; set; } = { 0, 5, 12, 20, 30 };

    /// <summary>The tables from which the win gives one, two and three stars; the game's defaults when absent.</summary>
    public int[]? Stars { get; set; }
}
