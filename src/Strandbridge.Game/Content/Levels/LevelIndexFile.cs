namespace Strandbridge.Game.Content.Levels;

/// <summary>The ordered list of levels, each with the player's hair colour.</summary>
public sealed class LevelIndexFile
{
    public List<LevelIndexEntry>? Levels { get; set; }
}
