using Strandbridge.Engine.Services;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Hair;

/// <summary>A rival's hair: its colour is handed over by the rival set-up; the player feels cutting it.</summary>
public sealed class EnemyHairController : CharacterHairControllerBase
{
    public const string PlayerCutMessage = "Player cutted enemy's hair";

    public EnemyHairController()
    {
        ropeCount = 6;
        distanceBetweenHairs = 0.03f;
        hairIncreaseValue = 1f;
    }

    /// <summary>Colours the rival and makes its strands; the rival set-up calls it once at level start.</summary>
    public void SetEnemyColor(HairColors hairColor)
    {
        hairColorType = hairColor;
        SetConnectorPositions();
        SetRopeColors();
        SetDressTexture();
    }

    protected override void SetHairColor()
    {
    }

    public override void AddPointToHair() => base.AddPointToHair();

    public override void CutHair(int cutStartIndex, HairCutBy hairCutBy)
    {
        base.CutHair(cutStartIndex, hairCutBy);
        if (!PassCutFeedbackGate()) return;
        if (hairCutBy != HairCutBy.Player) return;
        Log.Info(PlayerCutMessage);
        Host.Haptics.LightPulse();
        Host.Sounds.Play(GameSound.Snip);
    }
}
