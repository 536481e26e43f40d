using System.Text.Json;
using System.Text.Json.Serialization;

namespace Strandbridge.Game.Soak;

/// <summary>What a soak run saw; printed as one line of JSON.</summary>
public sealed class SoakSummary
{
    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public int LevelsPlayed { get; set; }

    public int Wins { get; set; }

    public int Losses { get; set; }

    /// <summary>Levels that neither ended by a win nor a loss in time and were started again.</summary>
    public int Timeouts { get; set; }

    public int ExceptionsLogged { get; set; }

    public int ErrorsLogged { get; set; }

    public int WarningsLogged { get; set; }

    /// <summary>The first few distinct exception messages.</summary>
    public List<string> Exceptions { get; set; } = new();

    public float MaxParticleSpeed { get; set; }

    /// <summary>Hair particles cut to the solvers' speed cap (per particle and substep); a hitch, not a normal step.</summary>
    public long SpeedCapHits { get; set; }

    /// <summary>Strand steps (one per strand and frame at most) in which a particle was cut to the speed cap.</summary>
    public long SpeedCapSteps { get; set; }

    /// <summary>The fastest hair particle speed measured before the cap.</summary>
    public float FastestSpeedBeforeCap { get; set; }

    /// <summary>Non-finite transform or rope particle positions or velocities found over all scans.</summary>
    public int NonFinitePositions { get; set; }

    public List<string> NonFiniteFindings { get; set; } = new();

    public long ManagedMemoryStartBytes { get; set; }

    public long ManagedMemoryEndBytes { get; set; }

    public double ManagedMemoryChangePercent =>
        ManagedMemoryStartBytes <= 0 ? 0 : Math.Round((ManagedMemoryEndBytes - ManagedMemoryStartBytes) * 100.0 / ManagedMemoryStartBytes, 2);

    /// <summary>The level the start memory was read in.</summary>
    public string? FirstLevel { get; set; }

    /// <summary>The last level played to its end.</summary>
    public string? LastLevel { get; set; }

    /// <summary>The level the end memory was read in: the first level again, at the same point.</summary>
    public string? MemoryEndLevel { get; set; }

    public long Frames { get; set; }

    public double GameSeconds { get; set; }

    public int Presses { get; set; }

    public int GrowKeyTaps { get; set; }

    public int PanelTaps { get; set; }

    public int ForcedClicks { get; set; }

    public int Hitches { get; set; }

    public ulong Seed { get; set; }

    /// <summary>True when nothing went wrong: no exception, no non-finite value.</summary>
    [JsonIgnore]
    public bool IsClean => ExceptionsLogged == 0 && NonFinitePositions == 0;

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
