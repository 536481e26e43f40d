namespace Strandbridge.Game.Stages;

/// <summary>What a bridge's sign tells the player.</summary>
public enum BridgeSignState
{
    /// <summary>The player's hair is long enough: green.</summary>
    Enough,

    /// <summary>Not long enough yet: red.</summary>
    TooShort,

    /// <summary>Someone else holds the bridge, or it has fallen.</summary>
    Taken,
}
