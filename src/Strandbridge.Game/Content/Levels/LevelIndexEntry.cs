namespace Strandbridge.Game.Content.Levels;

public sealed class LevelIndexEntry
{
    /// <summary>A file name in the levels folder (no folders).</summary>
    public string? File { get; set; }

    /// <summary>"Blue", "Orange", "Pink" or "Green".</summary>
    public string? PlayerHairColor { get; set; }
}
