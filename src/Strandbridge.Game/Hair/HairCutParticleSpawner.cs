using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Hair;

/// <summary>
/// Shows loose pieces of hair where hair was cut; at most one set per <see cref="SpawnInterval"/> in the whole game.
/// Pieces are recycled, and as many as can be alive at once are built when the level starts, so cutting hair
/// allocates nothing in play.
/// </summary>
public sealed class HairCutParticleSpawner : Component
{
    public const float SpawnInterval = 0.5f;
    public const int PieceCount = 3;

    /// <summary>Each piece starts this much further along world x than the one before it (cumulative).</summary>
    public const float PieceOffsetStep = 0.08f;

    public Template? hairCutRopeTemplate;

    /// <summary>Seconds from a piece's spawn to its shrinking away.</summary>
    public const float PieceLifeSeconds = HairCutParticleRopeController.HoldSeconds + HairCutParticleRopeController.FallSeconds
        + HairCutParticleRopeController.ShrinkSeconds;

    /// <summary>Pieces alive at most at once: a set per interval over a life, one more for frames' rounding.</summary>
    public static readonly int KeptPieces = PieceCount * ((int)MathF.Ceiling(PieceLifeSeconds / SpawnInterval) + 1);

    private float _spawnTimer;

    /// <summary>The one in the current host's scene; the scene registry forgets it when the scene unloads.</summary>
    public static HairCutParticleSpawner? Instance => HostScope.SceneInstance<HairCutParticleSpawner>();

    /// <summary>Seconds since the last accepted request.</summary>
    public float SpawnTimer => _spawnTimer;

    protected override void OnCreate() => Host.SceneRegistry.Set(this);

    protected override void OnRemoved()
    {
        Host.SceneRegistry.Release(this);
    }

    protected override void OnBegin()
    {
        if (hairCutRopeTemplate != null) StartRoutine(BuildPieces());
    }

    protected override void OnFrame() => _spawnTimer += Time.DeltaTime;

    // Built after the frame's steps and put away at its end, so the spare pieces are never stepped, drawn or
    // hashed; each lives a dry life (rope, holds, routine, tween) so the arrays it needs are there before play.
    private IEnumerator BuildPieces()
    {
        yield return null;
        Span<Vector3> chord = stackalloc Vector3[] { Vector3.Zero, -Vector3.UnitY };
        var longest = 0;
        for (var i = 0; i < KeptPieces; i++)
        {
            var piece = Scene.InstantiateRecycled(hairCutRopeTemplate!, Vector3.Zero, Quaternion.Identity);
            var controller = piece.GetComponent<HairCutParticleRopeController>()!;
            longest = Math.Max(longest, piece.GetComponent<RopeComponent>()?.Rope.Capacity ?? 0);
            _ = piece.GetComponent<RopePathSmootherComponent>()?.Smoother;
            controller.SetRopePosition(chord, Vector3.Zero);
            controller.SetColor(Color.White);
            controller.LetGo();
            controller.Shrink();
            Scene.Recycle(piece);
        }

        // the level's hair is out by now: the rope lanes get room for every piece on top of it
        Host.Ropes.ReserveMore(KeptPieces, KeptPieces, longest);
    }

    /// <summary>Asks for the effect laid straight from the cut point to the old tip; dropped within <see cref="SpawnInterval"/> of the last one.</summary>
    public void SpawnParticle(Vector3 spawnPos, Vector3 lastPointPos, Color color)
    {
        Span<Vector3> chord = stackalloc Vector3[] { spawnPos, lastPointPos };
        SpawnParticle(chord, color);
    }

    /// <summary>
    /// Asks for the effect along <paramref name="cutOff"/>, the cut-off hair from the cut point to the old tip, so
    /// the pieces lie where that hair lay instead of across a chord; dropped within <see cref="SpawnInterval"/> of
    /// the last one.
    /// </summary>
    public void SpawnParticle(ReadOnlySpan<Vector3> cutOff, Color color)
    {
        if (_spawnTimer < SpawnInterval || cutOff.Length == 0) return;
        _spawnTimer = 0f;
        var shift = 0f;
        for (var k = 0; k < PieceCount; k++)
        {
            shift += k * PieceOffsetStep;
            var offset = new Vector3(shift, 0f, 0f);
            var piece = Scene.InstantiateRecycled(hairCutRopeTemplate!, cutOff[0] + offset, Quaternion.Identity);
            var controller = piece.GetComponent<HairCutParticleRopeController>()!;
            controller.SetRopePosition(cutOff, offset);
            controller.SetColor(color);
        }
    }
}
