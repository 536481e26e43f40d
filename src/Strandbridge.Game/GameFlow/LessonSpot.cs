namespace Strandbridge.Game.GameFlow;

/// <summary>The places a lesson can sit, tried in this order when the one before covers the thumb or the player.</summary>
public enum LessonSpot
{
    /// <summary>Low in the middle, over the near edge of the stage.</summary>
    Low = 0,

    /// <summary>Wide windows: low at the left, over the sea.</summary>
    LowLeft = 1,

    /// <summary>Wide windows: low at the right.</summary>
    LowRight = 2,

    /// <summary>Under the HUD.</summary>
    High = 3,
}
