using Strandbridge.Game.Core;

namespace Strandbridge.Desktop.Audio;

/// <summary>
/// Makes the game's short sounds in code: mono floats in [-1, 1] at <see cref="SampleRate"/>, then 16-bit PCM.
/// Every sound fades in and out over a few milliseconds, so none starts or stops with a click. Noise comes
/// from a fixed seed, so a sound is the same on every run.
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    /// <summary>How long each cue lasts, in seconds.</summary>
    public static float LengthSeconds(GameSound cue) => cue switch
    {
        GameSound.Pop => 0.09f,
        GameSound.Snip => 0.16f,
        GameSound.Whoosh => 0.38f,
        GameSound.Win => 0.6f,
        GameSound.Lose => 0.55f,
        GameSound.TooShort => 0.3f,
        GameSound.Tick => 0.07f,
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
    };

    /// <summary>The loudest sample of each cue as a share of full scale: soft, the win a little brighter.</summary>
    public static float Peak(GameSound cue) => cue switch
    {
        GameSound.Pop => 0.32f,
        GameSound.Snip => 0.26f,
        GameSound.Whoosh => 0.22f,
        GameSound.Win => 0.34f,
        GameSound.Lose => 0.30f,
        GameSound.TooShort => 0.30f,
        GameSound.Tick => 0.24f,
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
    };

    public static short[] MakePcm(GameSound cue) => ToPcm16(Render(cue));

    /// <summary>The cue as floats, scaled so its loudest sample is <see cref="Peak"/>.</summary>
    public static float[] Render(GameSound cue)
    {
        var samples = new float[SampleCount(cue)];
        switch (cue)
        {
            case GameSound.Pop: Pop(samples); break;
            case GameSound.Snip: Snip(samples); break;
            case GameSound.Whoosh: Whoosh(samples); break;
            case GameSound.Win: Chime(samples); break;
            case GameSound.Lose: LowTone(samples); break;
            case GameSound.TooShort: Bump(samples); break;
            case GameSound.Tick: Tick(samples); break;
        }

        FadeEnds(samples, attackSeconds: 0.002f, releaseSeconds: 0.012f);
        Normalize(samples, Peak(cue));
        return samples;
    }

    public static int SampleCount(GameSound cue) => (int)MathF.Round(LengthSeconds(cue) * SampleRate);

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s)) s = 0f;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    // A bubble: a sine gliding up an octave, gone in a few tens of milliseconds.
    private static void Pop(float[] s)
    {
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var freq = 420f + 560f * (1f - MathF.Exp(-t / 0.018f));
            phase += 2 * Math.PI * freq / SampleRate;
            var tone = MathF.Sin((float)phase) + 0.15f * MathF.Sin(2f * (float)phase);
            s[i] = tone * MathF.Exp(-t / 0.028f);
        }
    }

    // Two blade strikes: a short ring over bright noise, the second a little lower.
    private static void Snip(float[] s)
    {
        var noise = 0x5A1Fu;
        Strike(s, 0f, 3300f, ref noise);
        Strike(s, 0.075f, 2700f, ref noise);
    }

    private static void Strike(float[] s, float startSeconds, float ring, ref uint noise)
    {
        var start = (int)(startSeconds * SampleRate);
        var previous = 0f;
        for (var i = start; i < s.Length; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var white = NextNoise(ref noise);
            var bright = white - previous; // a first difference keeps the hiss high
            previous = white;
            var body = 0.55f * bright + 0.45f * MathF.Sin(2f * MathF.PI * ring * t);
            s[i] += body * Ramp(t, 0.0015f) * MathF.Exp(-t / 0.014f);
        }
    }

    // Air past the ear: noise through a low-pass that opens and closes, swelling and fading smoothly.
    private static void Whoosh(float[] s)
    {
        var noise = 0xB0A7u;
        float low1 = 0f, low2 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var x = i / (float)(s.Length - 1);
            var swell = MathF.Sin(MathF.PI * x);
            var cutoff = 250f + 1900f * swell * swell;
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low1 += a * (NextNoise(ref noise) - low1);
            low2 += a * (low1 - low2);
            s[i] = low2 * swell * swell;
        }
    }

    // A rising major arpeggio of soft bells.
    private static void Chime(float[] s)
    {
        Bell(s, 0f, 659.25f);
        Bell(s, 0.09f, 783.99f);
        Bell(s, 0.18f, 1046.5f);
    }

    private static void Bell(float[] s, float startSeconds, float freq)
    {
        var start = (int)(startSeconds * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var w = 2f * MathF.PI * freq * t;
            var tone = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) * MathF.Exp(-t / 0.06f) + 0.08f * MathF.Sin(3f * w);
            s[i] += tone * Ramp(t, 0.004f) * MathF.Exp(-t / 0.16f);
        }
    }

    // A warm tone sliding down, with a slow fade: a let-down, not an alarm.
    private static void LowTone(float[] s)
    {
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = t / LengthSeconds(GameSound.Lose);
            var freq = 240f - 80f * x + 2.5f * MathF.Sin(2f * MathF.PI * 5f * t);
            phase += 2 * Math.PI * freq / SampleRate;
            var p = (float)phase;
            var tone = MathF.Sin(p) + 0.25f * MathF.Sin(2f * p) + 0.08f * MathF.Sin(3f * p);
            s[i] = tone * Ramp(t, 0.02f) * (1f - x) * (1f - x);
        }
    }

    // A short low bump that drops away: "not enough", felt more than heard.
    private static void Bump(float[] s)
    {
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = t / LengthSeconds(GameSound.TooShort);
            var freq = 150f - 60f * x;
            phase += 2 * Math.PI * freq / SampleRate;
            var p = (float)phase;
            var tone = MathF.Sin(p) + 0.35f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p);
            s[i] = tone * Ramp(t, 0.01f) * MathF.Exp(-t / 0.09f);
        }
    }

    // A clock's tick: a high short tone that dies at once, clear over the music without alarming.
    private static void Tick(float[] s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var w = 2f * MathF.PI * 880f * t;
            var tone = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w);
            s[i] = tone * Ramp(t, 0.002f) * MathF.Exp(-t / 0.018f);
        }
    }

    // Raised-cosine rise from 0 to 1 over the given time.
    private static float Ramp(float t, float seconds) => t >= seconds ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / seconds);

    private static void FadeEnds(float[] s, float attackSeconds, float releaseSeconds)
    {
        var last = s.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            var fromStart = i / (float)SampleRate;
            var toEnd = (last - i) / (float)SampleRate;
            s[i] *= Ramp(fromStart, attackSeconds) * Ramp(toEnd, releaseSeconds);
        }
    }

    /// <summary>Scales the samples so the loudest reaches <paramref name="peak"/> (the music and the sea use it too).</summary>
    internal static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        for (var i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max <= 0f) return;
        var scale = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= scale;
    }

    // Xorshift noise in [-1, 1]: sound only, so it stays apart from the game's generator.
    internal static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
