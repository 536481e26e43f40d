namespace Strandbridge.Game.Content.Levels;

/// <summary>A bridge: where it leaves the stage's far edge and how much hair it asks for.</summary>
public sealed class BridgeData
{
    /// <summary>Across-the-stage position of the bridge (x).</summary>
    public float X { get; set; }

    /// <summary>Hair length needed to cross.</summary>
    public float? HairRequired { get; set; }
}
