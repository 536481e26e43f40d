using System.Diagnostics;

namespace Strandbridge.Engine.Services;

/// <summary>
/// The engine log. Every message goes to <see cref="MessageLogged"/> (message, stack trace, type); the
/// debug overlay and the console writer listen there. Repeated identical messages are still delivered.
/// </summary>
public sealed class GameLog
{
    private int _exceptionCount;
    private int _errorCount;

    /// <summary>Raised for every message, on the thread that logged it (the main thread in the game).</summary>
    public event Action<string, string, LogType>? MessageLogged;

    public int ExceptionCount => _exceptionCount;

    public int ErrorCount => _errorCount;

    public int WarningCount { get; private set; }

    public void Info(string message) => Emit(message, string.Empty, LogType.Log);

    public void Warning(string message)
    {
        WarningCount++;
        Emit(message, string.Empty, LogType.Warning);
    }

    public void Error(string message)
    {
        _errorCount++;
        Emit(message, new StackTrace(1, false).ToString(), LogType.Error);
    }

    public void Exception(Exception exception)
    {
        _exceptionCount++;
        Emit($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    private void Emit(string message, string stackTrace, LogType type)
    {
        var handlers = MessageLogged;
        if (handlers == null) return;
        // Walks the listeners without copying them into an array: a message logged every few frames makes no garbage.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(message, stackTrace, type);
            }
            catch
            {
                // A broken listener must not take the log down with it.
            }
        }
    }
}
