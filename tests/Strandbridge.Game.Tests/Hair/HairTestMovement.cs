using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>A character that stays where the test puts it.</summary>
public sealed class HairTestMovement : CharacterMovementControllerBase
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
