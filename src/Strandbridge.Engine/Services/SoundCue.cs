namespace Strandbridge.Engine.Services;

/// <summary>The short sounds the game asks for; the desktop turns each into a tone made in code.</summary>
public enum SoundCue
{
    Pop = 0,
    Snip = 1,
    Whoosh = 2,
    Win = 3,
    Lose = 4,
}
