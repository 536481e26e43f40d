using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Tests.Hair;

/// <summary>A character hair with no strands of its own, for tests of a lone strand.</summary>
public sealed class TestHairOwner : CharacterHairControllerBase
{
    protected override void OnBegin()
    {
    }

    protected override void SetHairColor()
    {
    }
}
