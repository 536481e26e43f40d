using Strandbridge.Engine.Input;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Feeds a replay's frames back to the host: each sample sets the pointer, the keys and the screen size as they
/// were. The runner steps the host with <see cref="NextDelta"/> while <see cref="HasNextFrame"/> holds.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly IReadOnlyList<ReplayFrame> _frames;
    private readonly ScreenInfo _screen;

    public ReplayInput(Replay replay, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(replay);
        _frames = replay.Frames;
        _screen = screen ?? throw new ArgumentNullException(nameof(screen));
    }

    /// <summary>Frames sampled so far.</summary>
    public int FrameIndex { get; private set; }

    public bool HasNextFrame => FrameIndex < _frames.Count;

    /// <summary>The length the next frame was recorded with.</summary>
    public float NextDelta => HasNextFrame ? _frames[FrameIndex].DeltaSeconds : 0f;

    public void Sample(InputState state)
    {
        // Past the end the finger stays where it was, so a run may go on and look.
        if (!HasNextFrame) return;
        var frame = _frames[FrameIndex++];
        state.SetPointer(frame.PointerHeld, frame.PointerPosition);
        state.SetHeldKeys(frame.HeldKeys);
        state.SetLeftStick(frame.PadStick);
        state.SetHeldPadButtons(frame.PadButtons);
        _screen.Width = frame.ScreenWidth;
        _screen.Height = frame.ScreenHeight;
    }
}
