/*
 * Checks the loudness of the mix, the shape of the two loops and the byte layout of a wave file.
 * The music and the sea are rendered once and shared; the tests only read them. The loudness test
 * takes a computed worst case first, then builds one real mix by hand and requires it to stay
 * within that bound. LoudestIndex picks where the effects are placed in that mix, and Db formats
 * the peaks for the test log.
 */
using System.Buffers.Binary;
using Strandbridge.Desktop.Audio;
using Strandbridge.Game.Core;
using Xunit.Abstractions;

namespace Strandbridge.Desktop.Tests.Audio;

public sealed class AudioMixTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, and the loops need
    /// rendering only once. Don't write into these arrays: a change would reach the other tests.
    /// </summary>
    private static readonly float[] Music = MusicSynth.RenderMusic();
    private static readonly float[] Sea = MusicSynth.RenderSea();

    [Fact]
    public void Music_sea_and_the_three_loudest_effects_at_once_stay_below_minus_one_dBFS()
    {
        var worst = AudioMix.WorstCasePeak(Music, Sea);
        Assert.True(worst < AudioMix.ClipLimit, $"worst case peak {worst:0.000} ({20 * Math.Log10(worst):0.0} dBFS)");

        // And an actual mix: the loudest effects laid over the loops at the loops' loudest moment.
        var at = LoudestIndex(Music, Sea);
        var mixed = new float[Music.Length];
        // The mix lasts one pass of the music. The sea has its own length, so its index wraps by
        // modulo.
        for (var i = 0; i < mixed.Length; i++) mixed[i] = Music[i] * AudioMix.MusicVolume + Sea[i % Sea.Length] * AudioMix.AmbienceVolume;
        foreach (var sound in new[] { GameSound.Win, GameSound.Pop, GameSound.TooShort })
        {
            var fx = ToneSynth.Render(sound);
            var peakAt = LoudestIndex(fx, fx);
            for (var i = 0; i < fx.Length; i++)
            {
                // Shifts the effect so that its own loudest sample falls on the chosen moment.
                // With at = 1000 and peakAt = 200, sample 0 lands on 800 and sample 200 on 1000.
                // What falls before the start or past the end of the mix is dropped.
                var j = at - peakAt + i;
                if (j >= 0 && j < mixed.Length) mixed[j] += fx[i] * AudioMix.EffectsVolume;
            }
        }

        var peak = 0f;
        foreach (var s in mixed) peak = MathF.Max(peak, MathF.Abs(s));
        output.WriteLine($"loops {Db(AudioMix.LoopsPeak(Music, Sea))}, three loudest effects {Db(AudioMix.LoudestEffectsPeak())}, bound {Db(worst)}, laid over {Db(peak)}");
        // The laid-over mix is one arrangement of the same sounds, so it may not pass the bound.
        // The small margin absorbs float rounding from the repeated additions.
        Assert.True(peak <= worst + 1e-4f);
        Assert.True(peak < AudioMix.ClipLimit);
    }

    [Fact]
    public void Every_effect_stands_out_over_the_music_and_the_sea()
    {
        var loops = AudioMix.LoopsPeak(Music, Sea);
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            // The peak is scaled by the mix volume before comparing, so a change to EffectsVolume
            // can fail this test though no sound was altered.
            var effect = ToneSynth.Peak(sound) * AudioMix.EffectsVolume;
            Assert.True(effect >= 1.5f * MusicSynth.MusicPeak, $"{sound} at {effect:0.000} does not stand over the music's {MusicSynth.MusicPeak}");
            Assert.True(effect >= 0.9f * loops, $"{sound} at {effect:0.000} is under the loops' {loops:0.000}");
        }

        // The sea is a bed, well under the music.
        Assert.True(MusicSynth.SeaPeak < MusicSynth.MusicPeak);
    }

    [Fact]
    public void The_loops_are_seamless_finite_and_at_their_peaks()
    {
        foreach (var (loop, peak) in new[] { (Music, MusicSynth.MusicPeak), (Sea, MusicSynth.SeaPeak) })
        {
            var max = 0f;
            var biggestStep = 0f;
            for (var i = 0; i < loop.Length; i++)
            {
                Assert.True(float.IsFinite(loop[i]));
                max = MathF.Max(max, MathF.Abs(loop[i]));
                biggestStep = MathF.Max(biggestStep, MathF.Abs(loop[i] - loop[i == 0 ? loop.Length - 1 : i - 1]));
            }

            Assert.Equal(peak, max, 4);
            // The jump from the last sample back to the first is no bigger than the loop's own steps.
            Assert.True(MathF.Abs(loop[0] - loop[^1]) <= biggestStep);
        }

        // The cast to float keeps the fraction that an integer division would lose; the match is
        // to two decimals.
        Assert.Equal(MusicSynth.MusicSeconds, Music.Length / (float)ToneSynth.SampleRate, 2);
        Assert.InRange(Sea.Length / (float)ToneSynth.SampleRate, 10f, 12f);
    }

    [Fact]
    public void The_wave_file_is_mono_16_bit_with_the_samples_in_order()
    {
        // Zero, both signs and both ends of the 16-bit range, so a lost sign or swapped bytes
        // would show.
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue };
        var file = WaveFile.Build(samples, 22050);

        Assert.Equal(WaveFile.HeaderBytes + samples.Length * 2, file.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        // In the standard 44-byte PCM header, offset 22 holds the channel count, 24 the sample
        // rate, 34 the bits per sample and 40 the byte count of the data, all little-endian.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(WaveFile.HeaderBytes + i * 2)));
    }

    /// <summary>
    /// Full scale 1.0 reads as 0 dB and half of it, 0.5, as about -6.0 dB.
    /// </summary>
    private static string Db(float peak) => $"{peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS)";

    /// <summary>
    /// Passing the same array twice searches that array alone; otherwise b is added to a, wrapping
    /// when it is shorter. Ties keep the earliest index.
    /// </summary>
    private static int LoudestIndex(float[] a, float[] b)
    {
        var best = 0;
        // Below any absolute value, so the first finite sample is taken even when the sound is
        // silent.
        var max = -1f;
        for (var i = 0; i < a.Length; i++)
        {
            var v = MathF.Abs(a[i] + (ReferenceEquals(a, b) ? 0f : b[i % b.Length]));
            if (v > max)
            {
                max = v;
                best = i;
            }
        }

        return best;
    }
}
