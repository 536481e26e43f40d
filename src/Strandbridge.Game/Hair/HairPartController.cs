using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Hair;

/// <summary>
/// Drives one strand of a character's hair: growth, the scissor cut, the hand-over of touched pick-ups, and the
/// tip particle that the end attachment holds.
/// </summary>
public sealed class HairPartController : Component
{
    /// <summary>Contacts at or beyond this gap are speculative and ignored (compared in double precision).</summary>
    public const double ContactDistanceThreshold = 0.01;

    /// <summary>How long the last cutting scissor is ignored by this strand.</summary>
    public const float CutterMemorySeconds = 1f;

    /// <summary>The point of the curve the tip attachment binds to.</summary>
    public const float TipSearchMu = 0.95f;

    public ParticleAttachmentComponent? startAttachment;
    public ParticleAttachmentComponent? endAttachment;
    public Transform? startAttachmentConnector;
    public Transform? endAttachmentConnector;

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
    private readonly ParticleGroup _tipGroup = new();
    private RopeCollisionHandler? _collisionHandler;

    /// <summary>Raised with the touched element index and the cutter's side when a scissor cuts this strand.</summary>
    public event Action<int, HairCutBy>? OnCutHair;

    public RopeSolverComponent? GetSolver => _solver;

    public RopeComponent? GetRope => _rope;

    public RopeCursorComponent? GetRopeCursor => _ropeCursor;

    public RopePathSmootherComponent? GetPathSmoother => _pathSmoother;

    public Transform? StartAttachmentConnector => startAttachmentConnector;

    public Transform? EndAttachmentConnector => endAttachmentConnector;

    public ParticleAttachmentComponent? EndParticleAttachment => endAttachment;

    /// <summary>The owning character's hair, once given.</summary>
    public CharacterHairControllerBase? CharacterHairController => _characterHairController;

    /// <summary>The scissor this strand ignores for now, if any.</summary>
    public Transform? LastCollidedTransform => _lastCollidedTransform;

    public Renderer? Renderer => _renderer;

    public MaterialPropertyBlock? MaterialPropBlock => _materialPropBlock;

    protected override void OnCreate()
    {
        _solver = GetComponentInChildren<RopeSolverComponent>(includeInactive: true);
        _rope = GetComponentInChildren<RopeComponent>(includeInactive: true);
        _ropeCursor = GetComponentInChildren<RopeCursorComponent>(includeInactive: true);
        _pathSmoother = GetComponentInChildren<RopePathSmootherComponent>(includeInactive: true);
        _renderer = GetComponentInChildren<Renderer>(includeInactive: true);
        if (_solver != null)
        {
            _collisionHandler = Solver_OnParticleCollision;
            _solver.OnCollision += _collisionHandler;
        }
    }

    protected override void OnRemoved()
    {
        if (_solver != null && _collisionHandler != null) _solver.OnCollision -= _collisionHandler;
    }

    public void SetCharacterHairController(CharacterHairControllerBase characterHairController) =>
        _characterHairController = characterHairController;

    public void SetHairParent(Transform root) => _characterTransform = root;

    public void SetMaterialPropBlock(MaterialPropertyBlock newPropBlock)
    {
        _materialPropBlock = newPropBlock;
        _renderer?.SetPropertyBlock(newPropBlock);
    }

    /// <summary>Grows the strand by <paramref name="increaseValue"/> and re-binds the tip.</summary>
    public void AddHair(float increaseValue)
    {
        _ropeCursor!.ChangeLength(HairMeter.Grow(_rope!.RestLength, increaseValue));
        SetEndAttachment();
    }

    /// <summary>Shortens the strand at element <paramref name="index"/> and asks for the falling cut piece.</summary>
    public void TearHair(int index)
    {
        var rope = _rope!;
        var length = rope.RestLength;
        var elements = rope.Elements;
        var elementCount = elements.Count;

        var color = _materialPropBlock?.GetColor(Material.BaseColor) ?? _renderer?.ResolveColor(Material.BaseColor) ?? Color.White;
        var spawner = Host.SceneRegistry.Get<HairCutParticleSpawner>();
        if (spawner.Exists()) spawner!.SpawnParticle(CutOffCurve(index), color);

        SetLength(CutLength(length, elementCount, index));
        SetEndAttachment();
    }

    /// <summary>
    /// The length a cut at element <paramref name="index"/> leaves: length × index ÷ elements + 0.5 in single
    /// precision, never longer than before.
    /// </summary>
    public static float CutLength(float restLength, int elementCount, int index)
    {
        var newLength = restLength / ((float)elementCount / index) + 0.5f;
        if (newLength > restLength || float.IsNaN(newLength)) newLength = restLength;
        return newLength;
    }

    /// <summary>Handles the contacts of one solver step: pick-ups first come, first served; scissors cut.</summary>
    public void Solver_OnParticleCollision(RopeSolver sender, RopeCollisionReport report)
    {
        var colliders = sender.Colliders;
        for (var i = 0; i < report.Count; i++)
        {
            var contact = report[i];
            if (!((double)contact.Distance < ContactDistanceThreshold)) continue;
            if (colliders[contact.ColliderIndex]?.Owner is not Component collider || !collider.Exists()) continue;

            if (collider.Tag == Tags.Collectable && collider.SceneObject.GetComponent<CollectableBase>() is { } collectable)
            {
                // One pick-up per report: the rest of the step's contacts are dropped. A pick-up that is not taken
                // (another colour, or already going) ends nothing, or a strand lying over it could never take one of its own.
                if (collectable.OnCollectableCollected(_characterHairController!)) return;
                continue;
            }

            TearRope(collider, contact);
        }
    }

    internal void SetLength(float newLength) => _ropeCursor!.ChangeLength(newLength);

    private void TearRope(Component collider, RopeContact contact)
    {
        if (collider.Tag != Tags.Scissor) return;
        var cutter = collider.Transform;
        if (cutter.Root == _characterTransform || cutter == _lastCollidedTransform) return;

        _lastCollidedTransform = cutter;
        if (_resetCutterTransformCor != null) StopRoutine(_resetCutterTransformCor);
        _resetCutterTransformCor = StartRoutine(ResetCollidedCutterTransform());

        var simplices = _solver!.Simplices;
        if ((uint)contact.SimplexIndex >= (uint)simplices.Count) return;
        var particle = simplices[contact.SimplexIndex];
        var index = ElementIndexOf(_rope!.Elements, particle);
        if (index < 0) return;

        var hairCutBy = cutter.Root.SceneObject.CompareTag(Tags.Player) ? HairCutBy.Player : HairCutBy.Enemy;
        OnCutHair?.Invoke(index, hairCutBy);
    }

    private static int ElementIndexOf(IReadOnlyList<RopeElement> elements, int particle)
    {
        for (var k = 0; k < elements.Count; k++)
        {
            if (elements[k].Particle1 == particle) return k;
        }

        for (var k = 0; k < elements.Count; k++)
        {
            if (elements[k].Particle2 == particle) return k;
        }

        return -1;
    }

    /// <summary>
    /// The drawn curve from <paramref name="arcLength"/> units along the strand to its tip (at least the tip), for
    /// pieces that stand for the hair beyond that point. Valid until the strand next moves.
    /// </summary>
    public ReadOnlySpan<Vector3> CurveBeyond(float arcLength)
    {
        var samples = _pathSmoother!.Samples;
        var walked = 0f;
        var i = 0;
        while (i < samples.Length - 1 && walked < arcLength)
        {
            walked += Vector3.Distance(samples[i], samples[i + 1]);
            i++;
        }

        return samples[i..];
    }

    // Particles are not numbered root to tip in our solver, so the cut starts at the first particle of the cut
    // element (the tip particle for an index past the end); the curve passes through every particle.
    private ReadOnlySpan<Vector3> CutOffCurve(int index)
    {
        var samples = _pathSmoother!.Samples;
        var k = Math.Clamp(index, 0, _rope!.ParticleIndices.Count - 1);
        var first = Math.Min(k * _pathSmoother.SamplesPerSegment, samples.Length - 1);
        return samples[first..];
    }

    private IEnumerator ResetCollidedCutterTransform()
    {
        yield return new WaitSeconds(CutterMemorySeconds);
        _lastCollidedTransform = null;
        _resetCutterTransformCor = null;
    }

    private void SetEndAttachment()
    {
        // One group, refilled: assigning it again rebinds the attachment on the next step all the same.
        var group = _tipGroup;
        group.ParticleIndices.Clear();
        var simplices = _solver!.Simplices;
        var target = _pathSmoother!.GetPointAt(TipSearchMu);
        var solver = _solver.Solver;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < simplices.Count; i++)
        {
            var particle = simplices[i];
            var distance = Vector3.DistanceSquared(solver.GetParticlePosition(particle), target);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = particle;
            }
        }

        group.ParticleIndices.Add(best);
        endAttachment!.ParticleGroup = group;
    }
}
