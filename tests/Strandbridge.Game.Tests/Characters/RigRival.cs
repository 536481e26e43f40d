using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Tests.Characters;

/// <summary>A character that only stands, to hold bridges in the tests.</summary>
internal sealed class RigRival : CharacterMovementControllerBase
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
