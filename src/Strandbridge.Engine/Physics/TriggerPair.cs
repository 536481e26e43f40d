namespace Strandbridge.Engine.Physics;

/// <summary>Two colliders overlapping where one is a trigger; <see cref="A"/> is the earlier registered.</summary>
internal struct TriggerPair
{
    public long Key;
    public Collider A;
    public Collider B;
    public int LastSeenStep;
}
