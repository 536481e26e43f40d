using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The lessons after the start, one at a time and each once: collect your colour, long hair crosses bridges,
/// scissors cut your rivals' hair. A lesson goes away when the player does it, and the settings remember it.
/// </summary>
public sealed class TutorialStepsController : Component
{
    public const string CollectText = "Collect your colour to grow your hair";
    public const string BridgesText = "Long hair crosses the bridges";
    public const string ScissorsText = "Grab scissors to cut your rivals' hair";

    /// <summary>How often the scene is searched for a scissor on the ground.</summary>
    public const float ScissorLookSeconds = 0.5f;

    public SceneObject? hint;
    public UiText? hintText;

    private bool _started;
    private bool _ended;
    private float _scissorLookTimer;
    private bool _scissorSeen;

    /// <summary>The lesson on screen now; <see cref="TutorialStep.None"/> when none.</summary>
    public TutorialStep Current { get; private set; }

    public static string TextFor(TutorialStep step) => step switch
    {
        TutorialStep.Collect => CollectText,
        TutorialStep.Bridges => BridgesText,
        TutorialStep.Scissors => ScissorsText,
        _ => string.Empty,
    };

    protected override void OnCreate()
    {
        hint?.SetActive(false);
        EventManager.GameStartedEvent.Subscribe(() => _started = true);
        EventManager.OnHairCollected.Subscribe(OnHairCollected);
        EventManager.CharacterEnteredAttachTriggerEvent.Subscribe(OnEnteredBridge);
        // The finish has the tower to watch: no lesson over it.
        EventManager.OnFinishButtonTriggered.Subscribe(() => _ended = true);
        EventManager.WinGame.Subscribe(_ => _ended = true);
        EventManager.LoseGame.Subscribe(() => _ended = true);
    }

    protected override void OnFrame()
    {
        if (Host.SceneRegistry.Get<ScissorSliderController>() is { IsShown: true }) Complete(TutorialStep.Scissors);
        // The lesson steps aside for the pause panel.
        var next = _started && !_ended && !Time.Paused ? NextStep() : TutorialStep.None;
        if (next == Current) return;
        Current = next;
        if (hintText != null) hintText.Text = TextFor(next);
        hint?.SetActive(next != TutorialStep.None);
    }

    /// <summary>The first lesson not yet done whose moment has come.</summary>
    private TutorialStep NextStep()
    {
        var prefs = Host.Preferences;
        if (!GameSettings.IsStepDone(prefs, TutorialStep.Collect)) return TutorialStep.Collect;
        if (!GameSettings.IsStepDone(prefs, TutorialStep.Bridges)) return TutorialStep.Bridges;
        if (GameSettings.IsStepDone(prefs, TutorialStep.Scissors)) return TutorialStep.None;
        return ScissorOnGround() ? TutorialStep.Scissors : TutorialStep.None;
    }

    private bool ScissorOnGround()
    {
        if (_scissorSeen) return true;
        _scissorLookTimer -= Time.DeltaTime;
        if (_scissorLookTimer > 0f) return false;
        _scissorLookTimer = ScissorLookSeconds;
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count && !_scissorSeen; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || !o.CompareTag(Tags.Scissor) || o.GetComponent<ScissorController>() == null) continue;
            // Held scissors ride in the characters' hands; only one lying on a stage counts.
            var root = o.Transform.Root.SceneObject;
            _scissorSeen = !root.CompareTag(Tags.Player) && !root.CompareTag(Tags.Enemy);
        }

        return _scissorSeen;
    }

    private void OnHairCollected(HairCollectable collectable, CharacterHairControllerBase collector)
    {
        if (collector is PlayerHairController) Complete(TutorialStep.Collect);
    }

    private void OnEnteredBridge(CharacterHairControllerBase character, Transform target, NextBridgePath bridge)
    {
        if (character is PlayerHairController && HairMeter.IsEnough(character.HairLength, bridge.TotalHairLengthToPass)) Complete(TutorialStep.Bridges);
    }

    private void Complete(TutorialStep step)
    {
        if (!GameSettings.IsStepDone(Host.Preferences, step)) GameSettings.MarkStepDone(Host.Preferences, step);
    }
}
