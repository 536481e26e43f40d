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
    private bool _holderLeaving;

    public CharacterMovementControllerBase? EnteredBridgeCharacter { get; private set; }

    public StartAttachTrigger? BridgeEnterTrigger => _bridgeEnterTrigger;

    public Vector3 EnterBridgePos => _bridgeEnterTrigger!.BridgeEnterPos;

    public Vector3 ExitBridgePos => _bridgeEnterTrigger!.BridgeExitPos;

    public float TotalHairLengthToPass => totalHairLength;

    /// <summary>The stage this bridge leads away from; -1 until the bridge registry has listed it.</summary>
    public int StageIndex { get; internal set; } = -1;

    /// <summary>Has started to fall (its entry takes nobody in any more); a falling bridge is offered to nobody.</summary>
    public bool HasFallen { get; private set; }

    /// <summary>Lets the holder back out past the blocker (it is being pulled back); others stay out by the entry's own rule.</summary>
    public void OpenBlockerFor(CharacterMovementControllerBase character)
    {
        if (!ReferenceEquals(EnteredBridgeCharacter, character)) return;
        _holderLeaving = true;
        RefreshBlocker();
    }

    public void MarkFallen() => HasFallen = true;

    /// <summary>
    /// The blocker closes the entrance while a rival holds the bridge, but never shuts anyone in: it stays open
    /// while someone other than the holder is inside the entry (they walked in together), and while the holder
    /// is being pulled back out.
    /// </summary>
    public void RefreshBlocker()
    {
        if (enterCloseCollider == null) return;
        var holder = EnteredBridgeCharacter;
        var othersInside = _bridgeEnterTrigger.Exists() && _bridgeEnterTrigger!.HasInsideOtherThan(holder);
        enterCloseCollider.Enabled = holder.Exists() && holder is not PlayerMovementController && !_holderLeaving && !othersInside;
    }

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
        _holderLeaving = false;
        RefreshBlocker();
    }
}
