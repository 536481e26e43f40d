using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The start overlay: the first steering input of any kind (a press, a steering key, the D-pad or the stick)
/// starts the race and hides it. Until the player has once dragged to run, a drawn hand swings a joystick knob
/// from side to side over it; afterwards the line of text is enough.
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>Reference pixels the hand swings to each side.</summary>
    public const float SwingPixels = 70f;
    public const float SwingHertz = 0.45f;

    public UiImage? hand;
    public UiImage? knob;
    public SceneObject? dragDrawing;

    private Vector2 _handRest;
    private Vector2 _knobRest;

    protected override void OnBegin()
    {
        if (hand != null) _handRest = hand.Offset;
        if (knob != null) _knobRest = knob.Offset;
        dragDrawing?.SetActive(!GameSettings.IsStepDone(Host.Preferences, TutorialStep.Drag));
    }

    protected override void OnFrame()
    {
        if (Time.Paused) return;
        // Steering keys, the D-pad and the stick are the desktop's second finger: they start the race too.
        if (Input.PointerPressed || SteeringInput.IsSteering(Input))
        {
            EventManager.GameStartedEvent.Raise();
            GameSettings.MarkStepDone(Host.Preferences, TutorialStep.Drag);
            SceneObject.SetActive(false);
            return;
        }

        // The drawing swings on the host's clock: it is decoration, not game logic.
        var swing = PortableMath.Sin((float)(Time.UnscaledTotalTime * 2.0 * Math.PI * SwingHertz)) * SwingPixels;
        if (knob != null) knob.Offset = _knobRest + new Vector2(swing * 0.55f, 0f);
        if (hand != null) hand.Offset = _handRest + new Vector2(swing * 0.55f, 0f);
    }
}
