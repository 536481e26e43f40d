/*
 * Holds the tag texts as constants, so the code that tags an object and the code that looks for it
 * share one spelling. StageGateTemplates, for example, tags its gate with StageEnterTrigger, and
 * BridgeCameraMover finds the player by Player.
 */
namespace Strandbridge.Game.Core;

/// <summary>Tags the level content gives its objects; the game finds things by them.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Scissor = "Scissor";
    public const string Collectable = "Collectable";
    public const string Joystick = "Joystick";
    public const string NextBridgeEnterTrigger = "NextBridgeEnterTrigger";
    public const string StageEnterTrigger = "StageEnterTrigger";
    public const string EndStageEnterTrigger = "EndStageEnterTrigger";
    public const string FinishButtonTrigger = "FinishButtonTrigger";
    public const string EndStagePlayerTarget = "EndStagePlayerTarget";
    public const string EndStage = "EndStage";
}
