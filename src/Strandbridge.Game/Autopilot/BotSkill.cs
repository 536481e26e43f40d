namespace Strandbridge.Game.Autopilot;

/// <summary>How well a bot plays: the names the command line takes.</summary>
public enum BotSkill
{
    /// <summary>One tap to start the race, then nothing.</summary>
    Idle,

    /// <summary>A first-time player: late reactions, loose steering, the nearest pick-up, no eye for scissors or rivals.</summary>
    Novice,

    /// <summary>The best the bot can do: contested bridges, scissors, and spare hair for a high table.</summary>
    Expert,
}
