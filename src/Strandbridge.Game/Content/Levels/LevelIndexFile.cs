using System.Text.Json.Serialization;

namespace Strandbridge.Game.Content.Levels;

/// <summary>The ordered list of levels, each with the player's hair colour.</summary>
public sealed class LevelIndexFile
{
    /// <summary>The JSON Schema an editor checks the file against; ignored by the game.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public List<LevelIndexEntry>? Levels { get; set; }
}
