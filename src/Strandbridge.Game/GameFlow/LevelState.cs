using Strandbridge.Game.Core;

namespace Strandbridge.Game.GameFlow;

/// <summary>What <see cref="LevelManager"/>'s statics hold for one host.</summary>
internal sealed class LevelState
{
    public LevelData? CurrentLevel { get; set; }

    public bool IsLevelInitialized { get; set; }

    public string? StartError { get; set; }
}
