/*
 * Classifies each message GameLog passes to its listeners alongside the text.
 */
namespace Strandbridge.Engine.Services;

public enum LogType
{
    Log,
    Warning,
    Assert,
    Error,
    Exception,
}
