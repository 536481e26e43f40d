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

#pragma warning disable IDE1006 // set by the scene data
    public Collider? wall;
#pragma warning restore IDE1006

    private Vector3 _raisedLocal;

    public bool IsRaised { get; private set; }

    protected override void OnCreate()
    {
        _raisedLocal = Transform.LocalPosition;
        Transform.LocalPosition = _raisedLocal - new Vector3(0f, SunkDepth, 0f);
        if (wall != null) wall.Enabled = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the barrier and lets it rise; it blocks from the start of the rise.</summary>
    public void Raise()
    {
        if (IsRaised) return;
        IsRaised = true;
        SceneObject.SetActive(true);
        if (wall != null) wall.Enabled = true;
        Transform.TweenLocalPosition(_raisedLocal, RiseSeconds).SetEase(Ease.OutBounce);
    }
}
