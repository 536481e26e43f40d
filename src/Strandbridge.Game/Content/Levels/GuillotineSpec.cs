namespace Strandbridge.Game.Content.Levels;

/// <summary>The guillotine before the finish.</summary>
public sealed class GuillotineSpec
{
    public float[]? Position { get; set; }
}
