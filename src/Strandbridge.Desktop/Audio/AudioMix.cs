using Strandbridge.Game.Core;

namespace Strandbridge.Desktop.Audio;

/// <summary>
/// How loud each layer plays. Effects stand above the music and the sea; and with the music and the sea at
/// their loudest and the three loudest effects on top of them all at their peaks, the sum stays below
/// <see cref="ClipLimit"/> (-1 dBFS), so nothing clips.
/// </summary>
public static class AudioMix
{
    /// <summary>-1 dBFS as a share of full scale.</summary>
    public static readonly float ClipLimit = MathF.Pow(10f, -1f / 20f);

    public const float EffectsVolume = 0.7f;
    public const float MusicVolume = 1f;
    public const float AmbienceVolume = 1f;

    /// <summary>Effects that can sound at once in the worst case the mix is held to.</summary>
    public const int OverlappingEffects = 3;

    /// <summary>The loudest the loops reach together, sample by sample over the music's length.</summary>
    public static float LoopsPeak(float[] music, float[] sea)
    {
        var peak = 0f;
        for (var i = 0; i < music.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(music[i] * MusicVolume + sea[i % sea.Length] * AmbienceVolume));
        }

        return peak;
    }

    /// <summary>The sum of the loudest <see cref="OverlappingEffects"/> effects' peaks, at the effects' volume.</summary>
    public static float LoudestEffectsPeak()
    {
        var peaks = new List<float>();
        foreach (var sound in Enum.GetValues<GameSound>()) peaks.Add(ToneSynth.Peak(sound));
        peaks.Sort();
        var sum = 0f;
        for (var i = 0; i < OverlappingEffects && i < peaks.Count; i++) sum += peaks[peaks.Count - 1 - i];
        return sum * EffectsVolume;
    }

    /// <summary>An upper bound of the mixed output: the loops' peak plus the loudest effects stacked on it.</summary>
    public static float WorstCasePeak(float[] music, float[] sea) => LoopsPeak(music, sea) + LoudestEffectsPeak();
}
