namespace Strandbridge.Engine.Input;

/// <summary>Where input comes from: the window, a script, or the autopilot. Sampled once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> for this frame. Called at the very start of a frame.</summary>
    void Sample(InputState state);
}
