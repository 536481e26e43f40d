/*
 * Follows the player with a routine that starts on each ShowBridgeCamera event and sets this
 * object's height and z once per step, leaving x alone. CameraManager handles the same event by
 * placing the bridge camera and raising its priority.
 */
using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Finish;

/// <summary>Moves its object with the player while the player crosses a bridge; the bridge camera sits on it.</summary>
public sealed class BridgeCameraMover : Component
{
    public float forwardDistanceMultiplier = 1f;
    public float upDistanceMultiplier = 1f;
    public float yLimit = 15f;
    public float zOffsetLimit = 15f;

    private Transform? _playerTrans;
    private RoutineHandle? _startTrackingCor;

    protected override void OnBegin()
    {
        _playerTrans = Scene.FindWithTag(Tags.Player)?.Transform;
        GameFlow.EventManager.ShowBridgeCamera.Subscribe(StartTracking);
    }

    public void StartTracking(Vector3 bridgePos)
    {
        StopRoutine(_startTrackingCor);
        // The reference point lies 15 below the bridge position, and both the height and the
        // distance are measured from it. For a bridge at y 0 and a multiplier of 1, the height
        // stays at the yLimit of 15 until the player is 30 away from that point.
        _startTrackingCor = StartRoutine(StartTrackingCor(new Vector3(bridgePos.X, bridgePos.Y - 15f, bridgePos.Z)));
    }

    private IEnumerator StartTrackingCor(Vector3 bridgePos)
    {
        // The lookup is repeated if no player existed at OnBegin; by now one must exist.
        var player = _playerTrans ?? Scene.FindWithTag(Tags.Player)!.Transform;
        var p = player.Position;
        var startZOffset = p.Z - bridgePos.Z;
        var startCamZPos = bridgePos.Z;
        var startCamYPos = bridgePos.Y;
        // Has no end of its own; the next StartTracking stops it, so two never move the object at
        // once.
        while (true)
        {
            p = player.Position;
            var y = MathF.Max(startCamYPos + Vector3.Distance(p, bridgePos) * upDistanceMultiplier, yLimit);
            // Keeps the starting z offset from the player, but never falls more than zOffsetLimit
            // behind the bridge. With the player starting at z 10 and the bridge at 18, the offset
            // is -8 and gives 2, which is raised to 3.
            var z = MathF.Max(p.Z + startZOffset * forwardDistanceMultiplier, startCamZPos - zOffsetLimit);
            Transform.Position = new Vector3(Transform.Position.X, y, z);
            yield return null;
        }
    }
}
