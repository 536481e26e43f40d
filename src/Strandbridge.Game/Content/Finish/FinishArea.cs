using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Finish;

namespace Strandbridge.Game.Content.Finish;

/// <summary>What <see cref="FinishTemplates.BuildFinishArea"/> made, for the level builder to wire up.</summary>
public sealed class FinishArea
{
    public required SceneObject Root { get; init; }

    public required ScoreTableManager Tower { get; init; }

    public required Transform EndStagePlayerTarget { get; init; }

    public required Transform FinishButton { get; init; }
}
