/*
 * Checks the numbers ToneSynth produces: length, peak, ramps, pitch and the 16-bit conversion. The
 * theory over Cues holds each sound to one set of limits, and the other tests compare sounds with
 * each other, estimate their pitch, or feed hand-made samples to ToPcm16.
 */
using Strandbridge.Desktop.Audio;
using Strandbridge.Game.Core;

namespace Strandbridge.Desktop.Tests.Audio;

public sealed class ToneSynthTests
{
    /// <summary>
    /// Built from the enum, so a new GameSound value is tested without an edit here and has to meet
    /// the same limits.
    /// </summary>
    public static TheoryData<GameSound> Cues() => new(Enum.GetValues<GameSound>());

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_sound_is_short_soft_and_fades_in_and_out_without_a_click(GameSound cue)
    {
        var samples = ToneSynth.Render(cue);
        var seconds = samples.Length / (float)ToneSynth.SampleRate;
        var peak = ToneSynth.Peak(cue);

        Assert.InRange(seconds, 0.05f, 0.6f);
        Assert.Equal(ToneSynth.LengthSeconds(cue), seconds, 3);
        Assert.InRange(peak, 0.15f, 0.4f);

        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.True(float.IsFinite(samples[i]), $"sample {i} is {samples[i]}");
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }

        Assert.Equal(peak, max, 3);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);

        // The first millisecond stays under half the peak and the last three under a fifth: ramps, not steps.
        var ms = ToneSynth.SampleRate / 1000;
        for (var i = 0; i < ms; i++) Assert.True(MathF.Abs(samples[i]) <= 0.5f * peak, $"sample {i} starts too loud");
        for (var i = samples.Length - 3 * ms; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i]) <= 0.2f * peak, $"sample {i} stops too loud");

        var pcm = ToneSynth.MakePcm(cue);
        Assert.Equal(samples.Length, pcm.Length);
        Assert.Equal(pcm, ToneSynth.MakePcm(cue));
        // The middle sample pins the scale: 0.25 would give 0.25 * 32767 = 8191.75, stored as
        // 8192.
        Assert.Equal((short)MathF.Round(samples[samples.Length / 2] * short.MaxValue), pcm[samples.Length / 2]);
    }

    [Fact]
    public void The_sounds_differ_from_each_other()
    {
        var cues = Enum.GetValues<GameSound>();
        for (var a = 0; a < cues.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a sound with itself.
            for (var b = a + 1; b < cues.Length; b++) Assert.NotEqual(ToneSynth.MakePcm(cues[a]), ToneSynth.MakePcm(cues[b]));
        }
    }

    [Theory]
    [InlineData(GameSound.Lose, 140f, 260f)]
    [InlineData(GameSound.Pop, 400f, 1000f)]
    [InlineData(GameSound.Win, 600f, 1100f)]
    [InlineData(GameSound.TooShort, 70f, 170f)]
    [InlineData(GameSound.Tick, 700f, 1100f)]
    public void Tones_sit_at_their_pitch_the_loss_low_and_the_chime_high(GameSound cue, float lowHz, float highHz)
    {
        var samples = ToneSynth.Render(cue);
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as not negative, so -0.1, 0, 0.1 is one crossing, not two.
            if (samples[i - 1] < 0f != samples[i] < 0f) crossings++;
        }

        // Two zero crossings per cycle of the fundamental.
        var hz = crossings / 2f / (samples.Length / (float)ToneSynth.SampleRate);
        // As an example, 100 crossings in 0.25 seconds are 50 cycles, so 200 Hz.
        Assert.InRange(hz, lowHz, highHz);
    }

    [Fact]
    public void Pcm_conversion_clamps_to_16_bits_and_silences_broken_samples()
    {
        var pcm = ToneSynth.ToPcm16(new[] { float.NaN, float.PositiveInfinity, 2f, -2f, 0.5f, -1f, 0f });

        // Infinity becomes silence while a finite 2 is clamped. 0.5 * 32767 = 16383.5 rounds to
        // 16384, and the negative limit is -32767, not short.MinValue.
        Assert.Equal(new short[] { 0, 0, short.MaxValue, -short.MaxValue, 16384, -short.MaxValue, 0 }, pcm);
    }
}
