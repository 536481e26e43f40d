using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Stages;

/// <summary>One bridge: its hair requirement and the one character that holds it.</summary>
public sealed class NextBridgePath : Component
{
#pragma warning disable IDE1006 // level data names
    /// <summary>Closes the entrance while a rival holds the bridge; moved to the scene root at creation.</summary>
    public Collider? enterCloseCollider;

    /// <summary>Rise into the stages' wall gaps once the bridge has fallen; they outlive the bridge with the blocker.</summary>
    public BridgeBarrier[] barriers = Array.Empty<BridgeBarrier>();

    /// <summary>Hair length needed to cross.</summary>
    public float totalHairLength = 10f;
#pragma warning restore IDE1006

    private StartAttachTrigger? _bridgeEnterTrigger;

    public CharacterMovementControllerBase? EnteredBridgeCharacter { get; private set; }

    public StartAttachTrigger? BridgeEnterTrigger => _bridgeEnterTrigger;

    public Vector3 EnterBridgePos => _bridgeEnterTrigger!.BridgeEnterPos;

    public Vector3 ExitBridgePos => _bridgeEnterTrigger!.BridgeExitPos;

    public float TotalHairLengthToPass => totalHairLength;

    protected override void OnCreate()
    {
        _bridgeEnterTrigger = GetComponentInChildren<StartAttachTrigger>();
        if (enterCloseCollider != null)
        {
            // Kept out of the bridge so a rival's blocker outlives the fallen bridge.
            enterCloseCollider.Transform.SetParent(null, keepWorldPose: true);
            enterCloseCollider.Enabled = false;
        }
    }

    /// <summary>Free, or held by this very character.</summary>
    public bool CheckIsAvailable(CharacterMovementControllerBase? characterToCheck) =>
        !EnteredBridgeCharacter.Exists() || ReferenceEquals(EnteredBridgeCharacter, characterToCheck);

    public void SetCharacter(CharacterMovementControllerBase? enteredBridgeCharacter)
    {
        EnteredBridgeCharacter = enteredBridgeCharacter;
        if (enterCloseCollider != null)
        {
            enterCloseCollider.Enabled = enteredBridgeCharacter.Exists() && enteredBridgeCharacter is not PlayerMovementController;
        }
    }
}
