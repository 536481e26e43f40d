using Strandbridge.Game.Core;

namespace Strandbridge.Game.Hair;

/// <summary>The player's hair: colour from the level, haptics and the game camera's field of view.</summary>
public sealed class PlayerHairController : CharacterHairControllerBase
{
    private float _hairCuttedTimer;
    private float _hairCutDelay = 2f;

    protected override void SetHairColor()
    {
    }
}
