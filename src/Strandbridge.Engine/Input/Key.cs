namespace Strandbridge.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    G,
    Escape,
    Space,
    Enter,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    R,
    F1,
    F2,
    F12,
    P,
}
