using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// Counts rivals that stall: stand still for <see cref="StallSeconds"/> of game time while the race is on and
/// they have not reached the last stage. A rival stopped because its stage has no free bridge left is out of the
/// race, not stalled: it is counted apart (<see cref="CountOut"/>). Each rival stalls at most once a level.
/// </summary>
public sealed class RivalStallWatch
{
    public const float StallSeconds = 10f;

    /// <summary>Moving less than this from where it stood still counts as standing.</summary>
    public const float StillDistance = 0.05f;

    private readonly List<EnemyMovementController> _rivals = new();
    private Vector3[] _anchor = Array.Empty<Vector3>();
    private float[] _stillFor = Array.Empty<float>();
    private bool[] _stalled = Array.Empty<bool>();
    private Scene? _scene;
    private int _lastStage = -1;

    public int Stalls { get; private set; }

    public void Begin(Scene scene)
    {
        _scene = scene;
        _rivals.Clear();
        _lastStage = -1;
    }

    /// <summary>One frame of the race: called after the step while the race is on.</summary>
    public void Watch(float deltaTime)
    {
        if (_scene == null || !LevelManager.IsLevelInitialized) return;
        if (_lastStage < 0 && !Find()) return;
        for (var i = 0; i < _rivals.Count; i++)
        {
            var rival = _rivals[i];
            if (_stalled[i] || !rival.Exists()) continue;
            var at = rival.Transform.Position;
            var isOut = rival.enemyMovementCurrentMovementState is EnemyMovementStopState;
            if (rival.CurrentStageIndex >= _lastStage || isOut || Vector3.DistanceSquared(at, _anchor[i]) > StillDistance * StillDistance)
            {
                _anchor[i] = at;
                _stillFor[i] = 0f;
                continue;
            }

            _stillFor[i] += deltaTime;
            if (_stillFor[i] < StallSeconds) continue;
            _stalled[i] = true;
            Stalls++;
        }
    }

    /// <summary>Rivals stopped for want of a free bridge on a stage before the last.</summary>
    public int CountOut()
    {
        var count = 0;
        for (var i = 0; i < _rivals.Count; i++)
        {
            var rival = _rivals[i];
            if (rival.Exists() && rival.CurrentStageIndex < _lastStage && rival.enemyMovementCurrentMovementState is EnemyMovementStopState) count++;
        }

        return count;
    }

    private bool Find()
    {
        _scene!.FindComponents(_rivals, includeInactive: true);
        var manager = _scene.FindComponent<BridgePathsManager>(includeInactive: true);
        if (manager == null) return false;
        _lastStage = manager.nextBridgePaths.Length - 1;
        _anchor = new Vector3[_rivals.Count];
        _stillFor = new float[_rivals.Count];
        _stalled = new bool[_rivals.Count];
        for (var i = 0; i < _rivals.Count; i++) _anchor[i] = _rivals[i].Transform.Position;
        return true;
    }
}
