using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Rivals;

/// <summary>Puts every rival on a start spot of its own, drawn at random, before the level's first frame.</summary>
public sealed class EnemiesTransformManager : Component
{
    /// <summary>The rivals, in the order in which they receive places.</summary>
    public EnemyMovementController[] enemyMovementControllers = Array.Empty<EnemyMovementController>();

    /// <summary>Candidate start spots (position and heading); each is used once.</summary>
    public List<Transform> targetSpawnPositionsAndRotations = new();

    protected override void OnBegin() => SetEnemyRandomTransform();

    public void SetEnemyRandomTransform()
    {
        for (var i = 0; i < enemyMovementControllers.Length; i++)
        {
            if (targetSpawnPositionsAndRotations.Count == 0)
            {
                Log.Warning($"There is no start spot left for rival {i + 1} of {enemyMovementControllers.Length}; it stays where the level put it.");
                return;
            }

            var index = Random.Range(0, targetSpawnPositionsAndRotations.Count);
            var spot = targetSpawnPositionsAndRotations[index];
            var rival = enemyMovementControllers[i].Transform;

            var position = rival.Position;
            var spotPosition = spot.Position;
            rival.Position = new Vector3(spotPosition.X, position.Y, spotPosition.Z);

            var angles = rival.EulerAngles;
            rival.EulerAngles = new Vector3(angles.X, spot.EulerAngles.Y, angles.Z);

            targetSpawnPositionsAndRotations.RemoveAt(index);
        }
    }
}
