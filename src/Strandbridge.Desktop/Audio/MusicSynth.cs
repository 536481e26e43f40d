namespace Strandbridge.Desktop.Audio;

/// <summary>
/// The two loops made in code: a short cheerful tune (soft plucks over a bass, four chords) and a calm sea
/// (filtered noise in slow swells). Both are seamless: a note ringing past the loop's end carries on at its
/// start, and the sea's swells divide the loop evenly. Mono floats at <see cref="ToneSynth.SampleRate"/>.
/// </summary>
public static class MusicSynth
{
    public const float Tempo = 112f;
    public const int Bars = 4;
    public const float SeaSeconds = 12f;

    /// <summary>The loudest sample of each loop: both sit well under the effects.</summary>
    public const float MusicPeak = 0.1f;
    public const float SeaPeak = 0.06f;

    // C, G, A minor, F: root of each bar's chord and its triad, as semitones above C4.
    private static readonly int[] Roots = { 0, 7, 9, 5 };
    private static readonly int[][] Triads = { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 } };

    // One bar of eighth notes: which chord tone plays (-1 rests), a bouncy up-and-down figure.
    private static readonly int[] Figure = { 0, 1, 2, 1, 0, 2, -1, 1 };

    public static float BeatSeconds => 60f / Tempo;

    public static float MusicSeconds => Bars * 4 * BeatSeconds;

    public static float[] RenderMusic()
    {
        var length = (int)MathF.Round(MusicSeconds * ToneSynth.SampleRate);
        var s = new float[length];
        var eighth = BeatSeconds * 0.5f;
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4 * BeatSeconds;
            var triad = Triads[bar];
            for (var i = 0; i < Figure.Length; i++)
            {
                if (Figure[i] < 0) continue;
                Note(s, barStart + i * eighth, Midi(72 + triad[Figure[i]]), 0.45f, 0.55f, pluck: true);
            }

            // Bass on beats one and three, a fifth on the three.
            Note(s, barStart, Midi(48 + Roots[bar]), 0.9f, 1f, pluck: false);
            Note(s, barStart + 2 * BeatSeconds, Midi(48 + Roots[bar] + 7), 0.9f, 0.8f, pluck: false);
        }

        ToneSynth.Normalize(s, MusicPeak);
        return s;
    }

    public static float[] RenderSea()
    {
        var length = (int)MathF.Round(SeaSeconds * ToneSynth.SampleRate);
        var s = new float[length];
        var noise = 0x5EA5u;
        float low1 = 0f, low2 = 0f;
        // Run the filter over the loop twice and keep the second pass, so the loop starts in the filter's steady state.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var x = i / (float)length;
                // Three swells per loop, each with a softer one riding on it.
                var swell = 0.55f + 0.35f * MathF.Sin(2f * MathF.PI * 3f * x) + 0.1f * MathF.Sin(2f * MathF.PI * 7f * x + 1f);
                var cutoff = 300f + 500f * swell;
                var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / ToneSynth.SampleRate);
                low1 += a * (ToneSynth.NextNoise(ref noise) - low1);
                low2 += a * (low1 - low2);
                if (pass == 1) s[i] = low2 * swell;
            }
        }

        // The noise itself does not repeat: cross-fade the last half second into the first.
        var fade = ToneSynth.SampleRate / 2;
        var head = new float[fade];
        Array.Copy(s, head, fade);
        for (var i = 0; i < fade; i++)
        {
            var t = i / (float)fade;
            s[i] = head[i] * t + s[length - fade + i] * (1f - t);
        }

        Array.Resize(ref s, length - fade);
        ToneSynth.Normalize(s, SeaPeak);
        return s;
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // A note with a quick rise and a long fall; its tail wraps round to the loop's start.
    private static void Note(float[] s, float start, float freq, float seconds, float gain, bool pluck)
    {
        var first = (int)(start * ToneSynth.SampleRate);
        var count = (int)(seconds * ToneSynth.SampleRate);
        var decay = pluck ? 0.12f : 0.35f;
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)ToneSynth.SampleRate;
            var w = 2f * MathF.PI * freq * t;
            var tone = pluck
                ? MathF.Sin(w) + 0.25f * MathF.Sin(2f * w) * MathF.Exp(-t / 0.05f)
                : MathF.Sin(w) + 0.15f * MathF.Sin(2f * w);
            var envelope = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / decay) * MathF.Min(1f, (count - n) / (0.02f * ToneSynth.SampleRate));
            s[(first + n) % s.Length] += gain * tone * envelope;
        }
    }
}
