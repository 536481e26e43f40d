namespace Strandbridge.Game.Autopilot;

/// <summary>What the bot is doing this frame.</summary>
public enum AutopilotPhase
{
    /// <summary>No level in play yet (boot scene, or the level is not built).</summary>
    Waiting,

    /// <summary>Walking to the nearest pick-up of the player's colour.</summary>
    Collecting,

    /// <summary>Lining up with a free bridge the hair is long enough for, then walking straight in.</summary>
    ToBridge,

    /// <summary>Inside a bridge entry: waiting for the hair to be thrown, then walking across.</summary>
    OnBridge,

    /// <summary>Inside an entry it cannot cross (too little hair, or taken): stepping back out.</summary>
    BackingOut,

    /// <summary>On the last stage: through the guillotine to the end stage.</summary>
    ToFinish,

    /// <summary>The end stage has taken over; the finger is lifted.</summary>
    Finishing,

    /// <summary>The level was won or lost.</summary>
    Ended,
}
