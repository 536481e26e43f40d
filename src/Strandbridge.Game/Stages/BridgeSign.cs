using Strandbridge.Engine;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.GameFlow;

using Strandbridge.Game.Text;

namespace Strandbridge.Game.Stages;

/// <summary>
/// The sign over a bridge's entrance: the hair the bridge needs, green when the player has that much, red when
/// not, and "Taken" once another character holds it. The last free bridge of the player's stage beats larger
/// with a warm rim, and a bridge that has fallen has no sign.
/// </summary>
public sealed class BridgeSign : Component
{

    public static readonly Color TooShortColor = new(0.93f, 0.25f, 0.25f);
    public static readonly Color TakenColor = new(0.55f, 0.57f, 0.62f);

    /// <summary>The rim of the last free bridge's sign.</summary>
    public static readonly Color LastBridgeRim = new(1f, 0.82f, 0.2f, 1f);

    private static readonly Color PlainRim = new(1f, 1f, 1f, 0.95f);

    public NextBridgePath? bridge;
    public WorldLabel? label;

    private string _requirementText = string.Empty;
    private float _textStep = float.NaN;
    private float _textStart = float.NaN;
    private float _baseSize = -1f;

    public BridgeSignState State { get; private set; } = BridgeSignState.TooShort;

    /// <summary>Marked as the last free bridge of the player's stage.</summary>
    public bool IsMarkedLast { get; private set; }

    /// <summary>The sign's state for a player with this much hair; taken wins over length.</summary>
    public static BridgeSignState Evaluate(float playerHairLength, float required, bool takenByOther) =>
        takenByOther ? BridgeSignState.Taken
        : HairMeter.IsEnough(playerHairLength, required) ? BridgeSignState.Enough
        : BridgeSignState.TooShort;

    public static Color ColorFor(BridgeSignState state) => state switch
    {
        BridgeSignState.Enough => HairMeter.EnoughColor,
        BridgeSignState.TooShort => TooShortColor,
        _ => TakenColor,
    };

    protected override void OnBegin()
    {
        bridge ??= GetComponentInParent<NextBridgePath>(includeInactive: true);
        Show(State);
    }

    protected override void OnFrame()
    {
        if (bridge == null || label == null) return;
        if (_baseSize < 0f) _baseSize = label.Size;
        if (bridge.HasFallen || !bridge.Exists())
        {
            // a sign over the sea points at nothing
            if (label.Enabled) label.Enabled = false;
            return;
        }

        var player = Host.SceneRegistry.Get<PlayerMovementController>();
        var hairController = player.Exists() ? player!.hairControllerBase : null;
        var hair = hairController?.HairLength ?? 0f;
        // Counted in the player's pick-ups, like the meter (the growth step is known once the player is).
        var step = hairController?.hairIncreaseValue ?? 1f;
        var start = HudController.StartLength(hairController);
        var stepChanged = step != _textStep || start != _textStart;
        if (stepChanged)
        {
            _textStep = step;
            _textStart = start;
            _requirementText = HairMeter.Whole(HairMeter.PickupsNeeded(bridge.TotalHairLengthToPass, start, step));
        }

        var state = Evaluate(hair, bridge.TotalHairLengthToPass, !bridge.CheckIsAvailable(player));
        if (state != State || stepChanged) Show(state);
        Mark(player);
    }

    private void Mark(PlayerMovementController? player)
    {
        var last = player.Exists() && bridge!.StageIndex == player!.CurrentStageIndex
            && LossWarningController.FreeBridges(player.CurrentStageIndex, player, out var only) == 1 && ReferenceEquals(only, bridge);
        IsMarkedLast = last;
        label!.OutlineColor = last ? LastBridgeRim : PlainRim;
        label.Size = last ? _baseSize * (1.2f + 0.12f * PortableMath.Sin((float)Time.UnscaledTotalTime * MathF.PI * 2f)) : _baseSize;
    }

    private void Show(BridgeSignState state)
    {
        State = state;
        if (label == null) return;
        label.Text = state == BridgeSignState.Taken ? GameText.Get(Host.Preferences, TextKey.BridgeTaken) : _requirementText;
        label.Color = ColorFor(state);
    }
}
