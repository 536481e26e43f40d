using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Tests.Characters;

/// <summary>A hair controller without strands, so the movement tests do not depend on the rope simulation.</summary>
internal sealed class RigHair : CharacterHairControllerBase
{
    protected override void OnBegin()
    {
    }

    protected override void SetHairColor() => hairColorType = HairColors.Blue;
}
