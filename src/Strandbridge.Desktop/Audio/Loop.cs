/*
 * Turns rendered samples into an in-memory WAV that raylib streams as endless music. Open builds
 * and loads it without starting playback; Update then has to be called regularly, as it follows
 * the volume setting, starts or pauses the stream and refills its buffers. Dispose unloads the
 * stream, after which Update does nothing.
 */
using Raylib_cs;
using Strandbridge.Engine.Services;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop.Audio;

/// <summary>A looping stream made in code (the music or the sea), as loud as its volume setting says; paused at 0 %.</summary>
internal sealed unsafe class Loop : IDisposable
{
    // Kept alive and pinned for as long as raylib streams from it.
    private readonly byte[]? _file;
    private readonly string _settingKey;
    private readonly float _volume;
    /// <summary>
    /// Starts below any gain of zero or more, so the first Update sets the volume.
    /// </summary>
    private float _gain = -1f;
    private Music _stream;
    private bool _valid;
    /// <summary>
    /// Tells a first play from a resume, which carries on where the pause left off.
    /// </summary>
    private bool _started;
    private bool _playing;

    private Loop(byte[]? file, Music stream, bool valid, string settingKey, float volume)
    {
        _volume = volume;
        _file = file;
        _stream = stream;
        _valid = valid;
        _settingKey = settingKey;
    }

    public static Loop Open(float[] samples, float volume, string settingKey)
    {
        var file = WaveFile.Build(ToneSynth.ToPcm16(samples), ToneSynth.SampleRate);
        Music stream;
        // The compiler puts a zero byte after a u8 literal, so its pointer works as a C string.
        var type = ".wav"u8;
        fixed (byte* kind = type)
        fixed (byte* data = file)
        {
            stream = Raylib.LoadMusicStreamFromMemory((sbyte*)kind, data, file.Length);
        }

        var valid = Raylib.IsMusicValid(stream);
        if (valid)
        {
            // Music is a struct, so this must be set before the constructor copies it.
            stream.Looping = true;
            Raylib.SetMusicVolume(stream, volume);
        }

        return new Loop(file, stream, valid, settingKey, volume);
    }

    public void Update(IPreferences settings)
    {
        if (!_valid) return;
        var gain = GameSettings.Gain(settings, _settingKey);
        if (gain != _gain)
        {
            _gain = gain;
            Raylib.SetMusicVolume(_stream, _volume * gain);
        }

        var wanted = gain > 0f;
        if (wanted && !_playing)
        {
            if (_started) Raylib.ResumeMusicStream(_stream);
            else Raylib.PlayMusicStream(_stream);
            _started = true;
            _playing = true;
        }
        else if (!wanted && _playing)
        {
            Raylib.PauseMusicStream(_stream);
            _playing = false;
        }

        if (_playing) Raylib.UpdateMusicStream(_stream);
    }

    public void Dispose()
    {
        // Also makes a second Dispose harmless, since the flag is cleared before unloading.
        if (!_valid) return;
        _valid = false;
        Raylib.UnloadMusicStream(_stream);
        GC.KeepAlive(_file);
    }
}
