using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Hair;

/// <summary>The guillotine's volume: trims every character that passes to its recorded excess length.</summary>
public sealed class GulliotineTrigger : Component
{
    public const string CutAnim = "GuillotineCut";

    private AnimationController? _animationController;

    protected override void OnCreate() => _animationController = GetComponentInParent<AnimationController>(includeInactive: true);

    protected override void OnEnterTrigger(Collider other)
    {
    }
}
