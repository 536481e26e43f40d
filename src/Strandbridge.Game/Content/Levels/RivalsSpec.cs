namespace Strandbridge.Game.Content.Levels;

/// <summary>The rivals: how many, the spots they are placed on at random, and how they move.</summary>
public sealed class RivalsSpec
{
    public int Count { get; set; }

    /// <summary>Start spots [x, y, z]; at least one per rival.</summary>
    public List<float[]> Spots { get; set; } = new();

    public float? MoveSpeed { get; set; }
}
