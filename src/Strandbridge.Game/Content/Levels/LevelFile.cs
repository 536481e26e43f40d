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

    public CharacterData? Player { get; set; }

    public HairData Hair { get; set; } = new();

    public List<StageData>? Stages { get; set; }

    /// <summary>How many pick-up colour batches a stage shows per character colour.</summary>
    public int? TotalHairCollectableColorPerCharacter { get; set; }

    public RivalsData Rivals { get; set; } = new();

    public ScissorsData Scissors { get; set; } = new();

    public GuillotineData? Guillotine { get; set; }

    public FinishData? Finish { get; set; }

    public CamerasData Cameras { get; set; } = new();
}
