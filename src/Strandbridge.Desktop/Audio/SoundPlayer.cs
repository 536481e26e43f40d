using Raylib_cs;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;

namespace Strandbridge.Desktop.Audio;

/// <summary>
/// Plays the host's sound cues through raylib. Without a sound device the game goes on silently: one line
/// says so and every cue is dropped.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    private readonly Sound[] _sounds;
    private readonly CountingSoundCues? _cues;
    private bool _disposed;

    private SoundPlayer(Sound[] sounds, CountingSoundCues? cues)
    {
        _sounds = sounds;
        _cues = cues;
        if (_cues != null) _cues.Played += Play;
    }

    /// <summary>
    /// Opens the sound device and listens to the host's cues; null when muted, when capturing a screenshot (a
    /// scripted run, often on a machine without sound) or when no device could be opened.
    /// </summary>
    public static SoundPlayer? OpenFor(RunOptions options, GameHost host)
    {
        if (options.Mute || options.Screenshot != null) return null;

        // raylib reports a missing device as a warning; the one line below says it more plainly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var alsaSilenced = AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (alsaSilenced) AlsaMessages.Restore();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Console.Error.WriteLine("info: no sound device, playing without sound");
            return null;
        }

        var cues = Enum.GetValues<SoundCue>();
        var sounds = new Sound[cues.Length];
        for (var i = 0; i < cues.Length; i++) sounds[(int)cues[i]] = Load(ToneSynth.MakePcm(cues[i]));
        return new SoundPlayer(sounds, host.Sounds as CountingSoundCues);
    }

    public void Play(SoundCue cue)
    {
        if (_disposed || (uint)cue >= (uint)_sounds.Length) return;
        var sound = _sounds[(int)cue];
        if (Raylib.IsSoundValid(sound)) Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_cues != null) _cues.Played -= Play;
        for (var i = 0; i < _sounds.Length; i++)
        {
            if (Raylib.IsSoundValid(_sounds[i])) Raylib.UnloadSound(_sounds[i]);
        }

        Raylib.CloseAudioDevice();
    }

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ToneSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound, so the array may go once this returns.
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
