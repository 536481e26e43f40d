namespace Strandbridge.Desktop;

/// <summary>
/// Turns a press that the frame's read of the button missed (pressed and released in between) into one held
/// frame, so a tap shorter than a frame is still a tap. A press the read did see is never counted twice.
/// </summary>
internal sealed class ShortPressLatch
{
    private bool _wasHeld;

    /// <param name="held">the button as read this frame</param>
    /// <param name="presses">presses the server reported since the last frame</param>
    /// <param name="pointerInside">the pointer is over the window</param>
    /// <returns>whether the game reads the button as held this frame</returns>
    public bool Sample(bool held, int presses, bool pointerInside)
    {
        // After a held frame a reported press is the one already seen, arriving a frame late.
        if (!held && !_wasHeld && presses > 0 && pointerInside) held = true;
        _wasHeld = held;
        return held;
    }
}
