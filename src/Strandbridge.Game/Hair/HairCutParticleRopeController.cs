using System.Collections;
using System.Numerics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Hair;

/// <summary>One loose piece of cut hair: held stretched for a moment, then dropped, shrunk and destroyed.</summary>
public sealed class HairCutParticleRopeController : Component
{
#pragma warning disable IDE1006 // set by the piece template
    public Transform? startPoint;
    public Transform? endPoint;
    public ParticleAttachmentComponent? startAttachment;
    public ParticleAttachmentComponent? endAttachment;
#pragma warning restore IDE1006

    public void SetRopePosition(Vector3 startPos, Vector3 endPos)
    {
    }
}
