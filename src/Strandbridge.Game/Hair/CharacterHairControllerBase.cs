using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Hair;

/// <summary>The hair of one character: its strands, growth, cuts and the bridge length check.</summary>
public abstract class CharacterHairControllerBase : Component
{
#pragma warning disable IDE1006 // set by the level data
    /// <summary>Hair length beyond the requirement of the last bridge taken with enough hair.</summary>
    public float ExcessLengthOfHair;
    public int ropeCount = 6;
    public float distanceBetweenHairs = 0.03f;
    public Template? hairPartTemplate;
    public Transform? hairStartTarget;
    public HairColorData? hairColorsData;
    public Renderer? characterRenderer;
    public float hairIncreaseValue = 1f;
#pragma warning restore IDE1006

    private MaterialPropertyBlock? _materialOverrideBlock;
    private HairPartController[] _hairPartControllers = Array.Empty<HairPartController>();
    private RoutineHandle? _attachHairCor;

#pragma warning disable IDE1006 // names the other subsystems use
    /// <summary>The strands' colour; bridges and the guillotine's cut effect use it.</summary>
    public Color hairColor { get; private set; }

    public HairColors hairColorType { get; protected set; }
#pragma warning restore IDE1006

    /// <summary>The strands in row order, most negative x first; element 0 stands for the hair's length.</summary>
    public HairPartController[] HairPartControllers => _hairPartControllers;

    /// <summary>The dress texture block made by the last <see cref="SetDressTexture"/>.</summary>
    public MaterialPropertyBlock? DressPropertyBlock => _materialOverrideBlock;

    protected override void OnBegin()
    {
    }

    protected override void OnFrame()
    {
    }

    public void OnCharacterEnteredAttachTrigger(CharacterHairControllerBase triggeredCharacter, Transform attachmentTarget, NextBridgePath triggeredBridgePath)
    {
    }

    public void OnCharacterExitedAttachTrigger(CharacterHairControllerBase triggeredCharacter)
    {
    }

    public void ThrowHairs()
    {
    }

    public void DisableEndAttachmentForFinish()
    {
    }

    public void SetHairsRestLength(float newLength)
    {
    }

    public virtual void AddPointToHair()
    {
    }

    public virtual void CutHair(int cutStartIndex, HairCutBy hairCutBy)
    {
    }

    protected void SetRopeColors()
    {
    }

    protected void SetConnectorPositions()
    {
    }

    protected void SetDressTexture()
    {
    }

    protected abstract void SetHairColor();
}
