using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Game.Stages;

/// <summary>
/// Closes the gap in the stage's wall where a bridge stood: sunk out of sight while the bridge stands, it
/// rises once the bridge has fallen, so nobody walks into open water and no wall stands there unseen.
/// </summary>
public sealed class BridgeBarrier : Component
{
    public const float SunkDepth = 1.2f;
    public const float RiseSeconds = 0.45f;

    public Collider? wall;

    private Vector3 _raisedLocal;
    private ValueTween<Vector3>? _rise;

    public bool IsRaised { get; private set; }

    protected override void OnCreate()
    {
        _raisedLocal = Transform.LocalPosition;
        Transform.LocalPosition = _raisedLocal - new Vector3(0f, SunkDepth, 0f);
        if (wall != null) wall.Enabled = false;
        SceneObject.SetActive(false);
        // made with the level, played once when the bridge falls
        _rise = Transform.MakeLocalPositionTween(_raisedLocal, RiseSeconds);
        _rise.SetEase(Ease.OutBounce);
    }

    /// <summary>Shows the barrier and lets it rise; it blocks from the start of the rise.</summary>
    public void Raise()
    {
        if (IsRaised) return;
        IsRaised = true;
        SceneObject.SetActive(true);
        if (wall != null) wall.Enabled = true;
        if (_rise is { IsQueued: false, IsComplete: false, IsKilled: false }) Tweens.Add(_rise);
        else Transform.TweenLocalPosition(_raisedLocal, RiseSeconds).SetEase(Ease.OutBounce);
    }
}
