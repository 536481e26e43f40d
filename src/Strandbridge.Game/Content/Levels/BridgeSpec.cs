namespace Strandbridge.Game.Content.Levels;

/// <summary>A bridge: where it leaves the stage edge, how long it is and how much hair it asks for.</summary>
public sealed class BridgeSpec
{
    /// <summary>Across-the-stage offset of the bridge from the stage centre.</summary>
    public float X { get; set; }

    public float? Length { get; set; }

    /// <summary>Hair length needed to cross.</summary>
    public float? HairRequired { get; set; }
}
