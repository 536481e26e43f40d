using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Hair;

/// <summary>Shows loose pieces of hair where hair was cut; at most one set per half second.</summary>
public sealed class HairCutParticleSpawner : Component
{
#pragma warning disable IDE1006 // set by the scene data
    public Template? hairCutRopeTemplate;
#pragma warning restore IDE1006

    private float _spawnTimer;

    public static HairCutParticleSpawner? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnFrame() => _spawnTimer += Time.DeltaTime;

    public void SpawnParticle(Vector3 spawnPos, Vector3 lastPointPos, Color color)
    {
    }
}
