namespace Strandbridge.Game.Content.Levels;

/// <summary>
/// A floating stage, its pick-up grid, scissor spots and the bridges that lead on from it. Stages line up
/// along +z in course order, centred on x = 0; each next stage starts where this stage's bridges end.
/// </summary>
public sealed class StageData
{
    /// <summary>0 for the first stage, then 1, 2, ... in course order.</summary>
    public int? Index { get; set; }

    /// <summary>[width along x, length along z].</summary>
    public float[]? Size { get; set; }

    /// <summary>Length of this stage's bridges: the gap to the next stage (none on the last stage).</summary>
    public float? BridgeLength { get; set; }

    public GridData? Collectables { get; set; }

    /// <summary>Scissor spawn spots [x, y, z], relative to the stage centre.</summary>
    public List<float[]> ScissorSpots { get; set; } = new();

    /// <summary>Bridges from the far edge of this stage to the next stage (empty on the last stage).</summary>
    public List<BridgeData> Bridges { get; set; } = new();
}
