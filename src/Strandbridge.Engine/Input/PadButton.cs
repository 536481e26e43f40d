namespace Strandbridge.Engine.Input;

/// <summary>The gamepad buttons the game reads, named by place: A is the lower face button.</summary>
public enum PadButton
{
    A,
    B,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
