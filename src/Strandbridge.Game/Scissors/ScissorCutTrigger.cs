using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Scissors;

/// <summary>
/// Sits on a scissor's cut volume, which is a child of the scissor, and passes the volume's trigger enters on
/// to the scissor, which only hears about colliders on its own object.
/// </summary>
public sealed class ScissorCutTrigger : Component
{
    private ScissorController? _scissor;

    public ScissorController? Scissor => _scissor;

    protected override void OnCreate() => _scissor = GetComponentInParent<ScissorController>(includeInactive: true);

    protected override void OnEnterTrigger(Collider other) => _scissor?.OnCutVolumeEntered(other);
}
