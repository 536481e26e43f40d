using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Hair;

/// <summary>Shows loose pieces of hair where hair was cut; at most one set per <see cref="SpawnInterval"/> in the whole game.</summary>
public sealed class HairCutParticleSpawner : Component
{
    public const float SpawnInterval = 0.5f;
    public const int PieceCount = 3;

    /// <summary>Each piece starts this much further along world x than the one before it (cumulative).</summary>
    public const float PieceOffsetStep = 0.08f;

#pragma warning disable IDE1006 // set by the scene data
    public Template? hairCutRopeTemplate;
#pragma warning restore IDE1006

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

    protected override void OnFrame() => _spawnTimer += Time.DeltaTime;

    /// <summary>Asks for the effect from the cut point to the old tip; dropped within <see cref="SpawnInterval"/> of the last one.</summary>
    public void SpawnParticle(Vector3 spawnPos, Vector3 lastPointPos, Color color)
    {
        if (_spawnTimer < SpawnInterval) return;
        _spawnTimer = 0f;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColor, color);
        for (var k = 0; k < PieceCount; k++)
        {
            spawnPos.X += k * PieceOffsetStep;
            var piece = Scene.Instantiate(hairCutRopeTemplate!, spawnPos, Quaternion.Identity);
            piece.GetComponent<HairCutParticleRopeController>()!.SetRopePosition(spawnPos, lastPointPos);
            piece.GetComponentInChildren<Renderer>()?.SetPropertyBlock(block);
        }
    }
}
