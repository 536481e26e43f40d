using System.Text.Json.Serialization;

namespace Strandbridge.Game.Content.Levels;

/// <summary>One level as a designer writes it. Positions are [x, y, z] in world units; +z is the way to the finish.</summary>
public sealed class LevelFile
{
    /// <summary>The JSON Schema an editor checks the file against; ignored by the game.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public string? Name { get; set; }

    /// <summary>Read from older files and otherwise ignored: nothing in play used it (the balance report measures times instead).</summary>
    public float? TimeLimitSeconds { get; set; }

    public CharacterSpec? Player { get; set; }

    public HairSpec Hair { get; set; } = new();

    public List<StageSpec>? Stages { get; set; }

    /// <summary>How many pick-up colour batches a stage shows per character colour.</summary>
    public int? TotalHairCollectableColorPerCharacter { get; set; }

    public RivalsSpec Rivals { get; set; } = new();

    public ScissorsSpec Scissors { get; set; } = new();

    public GuillotineSpec? Guillotine { get; set; }

    public FinishSpec? Finish { get; set; }

    public CamerasSpec Cameras { get; set; } = new();
}
