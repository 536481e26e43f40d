namespace Strandbridge.Game.Core;

/// <summary>The game's short sounds; the desktop turns each into a tone made in code.</summary>
public enum GameSound
{
    Pop = 0,
    Snip = 1,
    Whoosh = 2,
    Win = 3,
    Lose = 4,

    /// <summary>Hair too short for the bridge: a low bump as the pull-back starts.</summary>
    TooShort = 5,

    /// <summary>A second of the count while no bridge is free: a short dry tick.</summary>
    Tick = 6,
}
