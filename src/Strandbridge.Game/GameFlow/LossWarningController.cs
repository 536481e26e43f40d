using Strandbridge.Engine;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Says a loss is coming before it comes: "Last bridge!" while one free bridge is left on the player's stage,
/// and the rules' count, second by second with a tick, while none is.
/// </summary>
public sealed class LossWarningController : Component
{
    public UiText? warningText;

    private bool _ended;
    private int _shownSeconds = -1;

    public LossWarning State { get; private set; }

    /// <summary>Whole seconds left on the count while it runs; 0 otherwise.</summary>
    public int SecondsLeft { get; private set; }

    /// <summary>
    /// The free bridges of a stage for the character (standing, not held by anyone else), and the one bridge when
    /// exactly one is left; -1 when the stage has no bridges listed (the last stage).
    /// </summary>
    public static int FreeBridges(int stageIndex, CharacterMovementControllerBase? character, out NextBridgePath? onlyOne)
    {
        onlyOne = null;
        if (!BridgePathsManager.bridgePaths.TryGetValue(stageIndex, out var list)) return -1;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (!bridge.Exists() || bridge.HasFallen || !bridge.CheckIsAvailable(character)) continue;
            count++;
            onlyOne = bridge;
        }

        if (count != 1) onlyOne = null;
        return count;
    }

    /// <summary>The warning for a stage with this many free bridges (-1: none listed) before the rules' 6 s run out.</summary>
    public static LossWarning Evaluate(int freeBridges) => freeBridges switch
    {
        0 => LossWarning.Countdown,
        1 => LossWarning.LastBridge,
        _ => LossWarning.None,
    };

    protected override void OnCreate()
    {
        warningText?.SceneObject.SetActive(false);
        EventManager.OnFinishButtonTriggered.Subscribe(End);
        EventManager.WinGame.Subscribe(_ => End());
        EventManager.LoseGame.Subscribe(End);
    }

    protected override void OnFrame()
    {
        var player = Host.SceneRegistry.Get<PlayerMovementController>();
        var state = LossWarning.None;
        if (!_ended && LevelManager.IsLevelInitialized && player.Exists()) state = Evaluate(FreeBridges(player!.CurrentStageIndex, player, out _));
        // A character that has just taken the last bridge is not warned about it.
        if (state == LossWarning.LastBridge && player!.lastEnteredTrigger.Exists()) state = LossWarning.None;
        State = state;
        SecondsLeft = state == LossWarning.Countdown
            ? Math.Max(1, (int)MathF.Ceiling(PlayerMovementController.EmptyBridgeSecondsToLose - player!.EmptyBridgeTimer))
            : 0;
        Show(state);
    }

    private void Show(LossWarning state)
    {
        if (warningText == null) return;
        var shown = state != LossWarning.None && !Time.Paused;
        if (warningText.SceneObject.ActiveSelf != shown) warningText.SceneObject.SetActive(shown);
        if (state == LossWarning.LastBridge && _shownSeconds != 0)
        {
            warningText.Text = PlayerTexts.LastBridge(GameText.LanguageOf(Host.Preferences));
            _shownSeconds = 0;
        }
        else if (state == LossWarning.Countdown && SecondsLeft != _shownSeconds)
        {
            warningText.Text = PlayerTexts.Countdown(GameText.LanguageOf(Host.Preferences), SecondsLeft);
            _shownSeconds = SecondsLeft;
            Host.Sounds.Play(GameSound.Tick);
        }
        else if (state == LossWarning.None)
        {
            _shownSeconds = -1;
        }

        if (!shown) return;
        // a slow beat, quicker while the count runs
        var beat = state == LossWarning.Countdown ? 2f : 1f;
        warningText.Alpha = 0.75f + 0.25f * PortableMath.Cos((float)Time.UnscaledTotalTime * MathF.PI * 2f * beat);
    }

    private void End()
    {
        _ended = true;
        warningText?.SceneObject.SetActive(false);
    }
}
