namespace Strandbridge.Game.Content.Levels;

/// <summary>Camera framing (null keeps the defaults).</summary>
public sealed class CamerasData
{
    /// <summary>Offset of the game camera from the player.</summary>
    public float[]? GameOffset { get; set; }

    public float? GameFieldOfView { get; set; }

    public float? BridgeFieldOfView { get; set; }
}
