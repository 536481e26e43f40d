namespace Strandbridge.Engine.Services;

/// <summary>
/// Where game code asks for a sound, from the game side at the moment it happens. The cue is a number the
/// game gives its own sounds (0 up to <see cref="MaxCue"/>); what plays it (or nothing) is up to the host.
/// </summary>
public interface ISoundCues
{
    /// <summary>Cue numbers run from 0 up to but excluding this; others are ignored.</summary>
    const int MaxCue = 32;

    void Play(int cue);
}
