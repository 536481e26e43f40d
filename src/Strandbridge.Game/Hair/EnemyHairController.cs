using Strandbridge.Game.Core;

namespace Strandbridge.Game.Hair;

/// <summary>A rival's hair: its colour is handed over by the rival set-up.</summary>
public sealed class EnemyHairController : CharacterHairControllerBase
{
    private float _hairCuttedTimer;
    private float _hairCutDelay = 2f;

    public void SetEnemyColor(HairColors hairColor)
    {
    }

    protected override void SetHairColor()
    {
    }
}
