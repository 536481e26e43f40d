using Strandbridge.Engine.Services;

namespace Strandbridge.Game.Core;

/// <summary>The engine plays numbered cues; the game speaks of its own sounds.</summary>
public static class GameSoundExtensions
{
    public static void Play(this ISoundCues sounds, GameSound sound) => sounds.Play((int)sound);

    public static int Count(this CountingSoundCues sounds, GameSound sound) => sounds.Count((int)sound);
}
