using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>A rival-like character that goes only where the test puts it.</summary>
public sealed class TestMovementController : CharacterMovementControllerBase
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
