namespace Strandbridge.Game.Content.Levels;

/// <summary>How often scissors appear (null keeps the spawner's defaults).</summary>
public sealed class ScissorsData
{
    public float? MinDelay { get; set; }

    public float? MaxDelay { get; set; }
}
