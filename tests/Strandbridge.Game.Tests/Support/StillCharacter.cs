using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Tests.Support;

/// <summary>A character that never starts walking: it stays where the test puts it and holds what it is given.</summary>
public sealed class StillCharacter : CharacterMovementControllerBase
{
    public override bool CheckShouldChangeToMoveState() => false;

    public override bool CheckShouldChangeToIdleState() => false;

    public override void CalculateMoveDirection()
    {
    }

    public override void Move()
    {
    }
}
