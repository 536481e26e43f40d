namespace Strandbridge.Engine.Services;

/// <summary>
/// Where game code asks for a sound, from the game side at the moment it happens. What plays it (or nothing)
/// is up to the host.
/// </summary>
public interface ISoundCues
{
    void Play(SoundCue cue);
}
