using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Stages;

/// <summary>Numbers the level's stage gates by their place in the list.</summary>
public sealed class StagesManager : Component
{
    /// <summary>The gates in course order; a gate's position is its stage index.</summary>
    public StageEnterTrigger[] stageEnterTriggers = Array.Empty<StageEnterTrigger>();

    protected override void OnCreate()
    {
        for (var i = 0; i < stageEnterTriggers.Length; i++) stageEnterTriggers[i].SetStageIndex(i);
    }
}
