using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Characters;

/// <summary>The player's animation component: adds the button press at the finish.</summary>
public sealed class PlayerAnimationController : CharacterAnimationControllerBase
{
    public const string ButtonPressAnim = "ButtonPress";

    /// <summary>At the finish button: the scissor goes, the hands let go, the press plays.</summary>
    public void PlayButtonPressAnimation()
    {
        ThrowScissor();
        DeactivateIK();
        animationController?.CrossFade(ButtonPressAnim, TransitionDuration);
    }

    protected override void OnBegin() => EventManager.OnFinishButtonTriggered.Subscribe(PlayButtonPressAnimation);
}
