using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;

namespace Strandbridge.Game.GameFlow;

/// <summary>Shows every error and exception logged while active, in a text area at the top of the screen.</summary>
public sealed class DEB : Component
{
    /// <summary>Keeps the overlay readable and bounded; older lines scroll away.</summary>
    public const int MaxOutputLength = 8000;

#pragma warning disable IDE1006
    public string output = string.Empty;
    public string stack = string.Empty;

    /// <summary>Shown under the errors, once there are any: where this run's recording is kept for a bug report.</summary>
    public string? recordingNote;
#pragma warning restore IDE1006

    protected override void OnActivate() => Host.Log.MessageLogged += Log;

    protected override void OnDeactivate() => Host.Log.MessageLogged -= Log;

    /// <summary>Handler of the log stream; hides the component's log shortcut on purpose.</summary>
    public new void Log(string logString, string stackTrace, LogType type)
    {
        if (type != LogType.Error && type != LogType.Exception) return;
        output = output + "\n" + logString;
        if (output.Length > MaxOutputLength) output = output[^MaxOutputLength..];
        stack = stackTrace;
    }

    protected override void OnDrawGui()
    {
        stack = Host.Gui.TextArea(50, 10, Host.Screen.Width - 100, 150, output);
        if (output.Length > 0 && !string.IsNullOrEmpty(recordingNote)) Host.Gui.TextArea(50, 164, Host.Screen.Width - 100, 40, recordingNote);
    }
}
