namespace Strandbridge.Game.Content.Levels;

/// <summary>The pick-up grid of a stage (null keeps the spawner's defaults).</summary>
public sealed class GridSpec
{
    public int? Rows { get; set; }

    public int? Columns { get; set; }

    public float? Spacing { get; set; }
}
