namespace Strandbridge.Engine.Hosting;

/// <summary>Watches the frames of a host from outside the game: what was sampled, and the state each frame left.</summary>
public interface IFrameObserver
{
    /// <summary>This frame's input has been sampled and nothing has used it yet; <paramref name="realDeltaSeconds"/> is the frame's length as given.</summary>
    void InputSampled(GameHost host, float realDeltaSeconds);

    /// <summary>The frame is over: objects destroyed in it are gone and any scene load is applied.</summary>
    void FrameEnded(GameHost host);
}
