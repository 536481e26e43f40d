namespace Strandbridge.Game.Content.Levels;

/// <summary>What a look at the played level's file found.</summary>
public enum LevelWatchOutcome
{
    Unchanged,

    /// <summary>The file changed and passed the check: the level restarts with it.</summary>
    Reloaded,

    /// <summary>The file changed but fails the check: its problems are logged and the last good version plays on.</summary>
    Refused,
}
