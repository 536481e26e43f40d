namespace Strandbridge.Game.GameFlow;

/// <summary>What the HUD warns of on the player's stage.</summary>
public enum LossWarning
{
    None = 0,

    /// <summary>One free bridge is left.</summary>
    LastBridge = 1,

    /// <summary>None is free: the rules' count runs.</summary>
    Countdown = 2,
}
