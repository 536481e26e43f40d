namespace Strandbridge.Game.Content.Levels;

/// <summary>Where a character starts and how it moves (null keeps the character's defaults).</summary>
public sealed class CharacterSpec
{
    public float[]? Start { get; set; }

    public float? MoveSpeed { get; set; }

    public float? RotateSpeed { get; set; }
}
