/*
 * Ties the player's hair to level start, pick-ups, growth and cuts through EventManager. Level
 * initialisation places the connectors, takes the colour from the current level and only then
 * colours the ropes. Growth and cutting run the base behaviour first, then move the camera's field
 * of view by equal and opposite steps, with PassCutFeedbackGate deciding whether a cut is felt.
 */
using Strandbridge.Engine.Services;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Hair;

/// <summary>The player's hair: colour from the level, haptics and the game camera's field of view.</summary>
public sealed class PlayerHairController : CharacterHairControllerBase
{
    /// <summary>Field-of-view step of the game camera per growth step, and back per felt cut.</summary>
    public const float FovStep = 1.5f;

    public PlayerHairController()
    {
        ropeCount = 6;
        distanceBetweenHairs = 0.03f;
        hairIncreaseValue = 1f;
    }

    protected override void OnCreate() => EventManager.LevelInitialized.Subscribe(OnLevelInitialized);

    protected override void OnBegin()
    {
        base.OnBegin();
        EventManager.OnHairCollected.Subscribe(PlayHaptic);
    }

    public void PlayHaptic(HairCollectable dum1, CharacterHairControllerBase characterCollectedHair)
    {
        // The event carries the character that collected, so a pick-up by another one must not
        // pulse or pop here.
        if (characterCollectedHair != this) return;
        Host.Haptics.LightPulse();
        Host.Sounds.Play(GameSound.Pop);
    }

    protected override void SetHairColor()
    {
        if (!LevelManager.IsLevelInitialized) return;
        hairColorType = LevelManager.currentLevel!.playerHairColor;
        SetDressTexture();
    }

    public override void AddPointToHair()
    {
        base.AddPointToHair();
        EventManager.IncreaseGameCamFovWithHairCount.Raise(FovStep);
    }

    public override void CutHair(int cutStartIndex, HairCutBy hairCutBy)
    {
        base.CutHair(cutStartIndex, hairCutBy);
        // The base cut has already run, so a closed gate drops only sound, pulse and camera step.
        // Three growth steps and one felt cut raise a net 3 × 1.5 − 1.5 = 3.
        if (!PassCutFeedbackGate()) return;
        Host.Sounds.Play(GameSound.Snip);
        switch (hairCutBy)
        {
            case HairCutBy.Player:
                EventManager.IncreaseGameCamFovWithHairCount.Raise(-FovStep);
                break;
            case HairCutBy.Enemy:
                Host.Haptics.LightPulse();
                EventManager.IncreaseGameCamFovWithHairCount.Raise(-FovStep);
                break;
        }
    }

    private void OnLevelInitialized()
    {
        SetConnectorPositions();
        SetHairColor();
        SetRopeColors();
    }
}
