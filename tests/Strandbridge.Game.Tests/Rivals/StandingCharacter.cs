using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Tests.Rivals;

/// <summary>Another character for the rivals to meet: it holds what it is given and never moves.</summary>
internal sealed class StandingCharacter : CharacterMovementControllerBase
{
    public override bool CheckShouldChangeToMoveState() => false;

    public override bool CheckShouldChangeToIdleState() => true;

    public override void CalculateMoveDirection()
    {
    }

    public override void Move()
    {
    }
}
