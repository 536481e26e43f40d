namespace Strandbridge.Game.Content.Levels;

/// <summary>The square pick-up grid of a stage: from -boundary to +boundary on both axes, every spacing units.</summary>
public sealed class GridData
{
    public int? Boundary { get; set; }

    public int? Spacing { get; set; }

    /// <summary>Pick-ups shown per colour at a time on this stage.</summary>
    public int? PerColor { get; set; }
}
