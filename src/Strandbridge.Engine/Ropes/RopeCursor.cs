namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Changes a rope's rest length by reeling rope in or out at the root: particles are added or removed next to
/// the root, the tip side keeps its particles (and their indices). The rope always keeps at least two particles.
/// </summary>
public sealed class RopeCursor
{
    public RopeCursor(Rope rope)
    {
        Rope = rope ?? throw new ArgumentNullException(nameof(rope));
    }

    public Rope Rope { get; }

    /// <summary>
    /// Sets the rest length; <see cref="Rope.RestLength"/> then reads back exactly this value. Negative values
    /// become 0, values above <see cref="Rope.MaxRestLength"/> are clamped to it, NaN is ignored.
    /// </summary>
    public void ChangeLength(float newLength) => Rope.SetRestLength(newLength);
}
