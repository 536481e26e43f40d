namespace Strandbridge.Game.GameFlow;

/// <summary>
/// One reading of a character's hair against one bridge, all from the same decision: the pick-ups held and asked,
/// whether the bridge lets the hair across, and the hair left over when it does.
/// </summary>
public readonly record struct HairReading(int Held, int Needed, bool Enough, float Excess)
{
    /// <summary>How full the meter is: held over needed, 0 to 1; a bridge that asks nothing is always full.</summary>
    public float Fill => Needed <= 0 ? 1f : Math.Clamp(Held / (float)Needed, 0f, 1f);
}
