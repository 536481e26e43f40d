namespace Strandbridge.Game.GameFlow;

/// <summary>What the first level teaches, in the order it teaches it; bits of the stored tutorial setting.</summary>
[Flags]
public enum TutorialStep
{
    None = 0,
    Drag = 1,
    Collect = 2,
    Bridges = 4,
    Scissors = 8,

    /// <summary>After the first crossing: spare hair climbs higher on the tower.</summary>
    SpareHair = 16,
}
