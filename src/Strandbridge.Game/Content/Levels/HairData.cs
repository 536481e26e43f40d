namespace Strandbridge.Game.Content.Levels;

/// <summary>Every character's hair in the level.</summary>
public sealed class HairData
{
    /// <summary>Rest length of each strand at the start.</summary>
    public float StartLength { get; set; } = 4f;

    public int RopeCount { get; set; } = 5;

    public float? DistanceBetweenHairs { get; set; }

    /// <summary>Growth of every strand per pick-up.</summary>
    public float HairIncreaseValue { get; set; } = 1f;
}
