namespace Strandbridge.Game.Content.Levels;

/// <summary>The rivals: how many, the spots (relative to the first stage's centre) they are placed on at random, and their speed.</summary>
public sealed class RivalsData
{
    public int Count { get; set; }

    /// <summary>Start spots [x, y, z]; at least one per rival.</summary>
    public List<float[]> Spots { get; set; } = new();

    /// <summary>Walking speed in units per second.</summary>
    public float? MoveSpeed { get; set; }
}
