namespace Strandbridge.Game.Content.Levels;

/// <summary>Where the player starts (relative to the first stage's centre) and how fast it walks.</summary>
public sealed class CharacterData
{
    public float[]? Start { get; set; }

    /// <summary>Walking speed in units per second.</summary>
    public float? MoveSpeed { get; set; }

    public float? RotateSpeed { get; set; }
}
