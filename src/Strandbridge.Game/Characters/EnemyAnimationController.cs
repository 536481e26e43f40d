namespace Strandbridge.Game.Characters;

/// <summary>A rival's animation component; it adds nothing to the base.</summary>
public sealed class EnemyAnimationController : CharacterAnimationControllerBase
{
}
