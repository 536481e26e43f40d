using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Game.Hair;

/// <summary>One loose piece of cut hair: held stretched for a moment, then dropped, shrunk and destroyed.</summary>
public sealed class HairCutParticleRopeController : Component
{
    public const float HoldSeconds = 0.3f;
    public const float FallSeconds = 2f;
    public const float ShrinkSeconds = 0.2f;

    public Transform? startPoint;
    public Transform? endPoint;
    public ParticleAttachmentComponent? startAttachment;
    public ParticleAttachmentComponent? endAttachment;

    /// <summary>Places the piece between the two points and starts its short life.</summary>
    public void SetRopePosition(Vector3 startPos, Vector3 endPos)
    {
        startPoint!.Position = startPos;
        endPoint!.Position = endPos;
        FitRope(startPos, endPos);
        StartRoutine(DisableAttachments());
    }

    private IEnumerator DisableAttachments()
    {
        yield return new WaitSeconds(HoldSeconds);
        startAttachment!.Enabled = false;
        endAttachment!.Enabled = false;
        yield return new WaitSeconds(FallSeconds);
        Transform.TweenScale(Vector3.Zero, ShrinkSeconds).OnComplete(() => Destroy(SceneObject));
    }

    // The piece spans the cut-off hair, so its rope takes that length and starts laid out straight between the
    // points instead of being stretched there from the template's short rest shape.
    private void FitRope(Vector3 startPos, Vector3 endPos)
    {
        var rope = GetComponentInChildren<RopeComponent>(includeInactive: true);
        if (rope == null) return;
        var span = endPos - startPos;
        var length = span.Length();
        if (float.IsFinite(length) && length > 1e-3f)
        {
            GetComponentInChildren<RopeCursorComponent>(includeInactive: true)?.ChangeLength(length);
            rope.Rope.ResetShape(startPos, span);
        }
        else
        {
            rope.Rope.ResetShape(startPos, -Vector3.UnitY);
        }
    }
}
