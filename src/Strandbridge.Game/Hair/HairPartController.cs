using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Hair;

/// <summary>
/// Drives one strand of a character's hair: growth, the scissor cut, the hand-over of touched pick-ups, and the
/// tip particle that the end attachment holds.
/// </summary>
public sealed class HairPartController : Component
{
#pragma warning disable IDE1006 // set by the strand template
    public ParticleAttachmentComponent? startAttachment;
    public ParticleAttachmentComponent? endAttachment;
    public Transform? startAttachmentConnector;
    public Transform? endAttachmentConnector;
#pragma warning restore IDE1006

    private CharacterHairControllerBase? _characterHairController;
    private RopeSolverComponent? _solver;
    private RopeComponent? _rope;
    private RopeCursorComponent? _ropeCursor;
    private RopePathSmootherComponent? _pathSmoother;
    private Renderer? _renderer;
    private MaterialPropertyBlock? _materialPropBlock;
    private Transform? _characterTransform;
    private Transform? _lastCollidedTransform;
    private RoutineHandle? _resetCutterTransformCor;

    /// <summary>Raised with the touched element index and the cutter's side when a scissor cuts this strand.</summary>
    public event Action<int, HairCutBy>? OnCutHair;

    public RopeSolverComponent? GetSolver => _solver;

    public RopeComponent? GetRope => _rope;

    public RopeCursorComponent? GetRopeCursor => _ropeCursor;

    public RopePathSmootherComponent? GetPathSmoother => _pathSmoother;

    public Transform? StartAttachmentConnector => startAttachmentConnector;

    public Transform? EndAttachmentConnector => endAttachmentConnector;

    public ParticleAttachmentComponent? EndParticleAttachment => endAttachment;

    public void SetCharacterHairController(CharacterHairControllerBase characterHairController) =>
        _characterHairController = characterHairController;

    public void SetHairParent(Transform root) => _characterTransform = root;

    public void SetMaterialPropBlock(MaterialPropertyBlock newPropBlock)
    {
        _materialPropBlock = newPropBlock;
        _renderer?.SetPropertyBlock(newPropBlock);
    }

    public void AddHair(float increaseValue)
    {
    }

    public void TearHair(int index)
    {
    }

    public void Solver_OnParticleCollision(RopeSolver sender, RopeCollisionReport report)
    {
    }
}
