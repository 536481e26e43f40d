namespace Strandbridge.Engine.Replays;

/// <summary>A replay that cannot be read: not a replay at all, damaged, or in a format this program does not know.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
