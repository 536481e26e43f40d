using Raylib_cs;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Desktop.Audio;

/// <summary>
/// Plays the host's sound cues through raylib. Without a sound device the game goes on silently: one line
/// says so and every cue is dropped.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>Copies of each sound that may play at once; pops come in quick runs.</summary>
    public const int VoicesPerCue = 3;

    // [cue][voice]: voice 0 owns the samples, the others are raylib aliases sharing them.
    private readonly Sound[][] _voices;
    private readonly CountingSoundCues? _cues;
    private readonly IPreferences _settings;
    private readonly Loop _music;
    private readonly Loop _sea;
    private bool _disposed;

    private SoundPlayer(Sound[][] voices, CountingSoundCues? cues, IPreferences settings, Loop music, Loop sea)
    {
        _voices = voices;
        _cues = cues;
        _settings = settings;
        _music = music;
        _sea = sea;
        if (_cues != null) _cues.Played += OnPlayed;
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

        var cues = Enum.GetValues<GameSound>();
        var voices = new Sound[cues.Length][];
        for (var i = 0; i < cues.Length; i++)
        {
            var set = new Sound[VoicesPerCue];
            set[0] = Load(ToneSynth.MakePcm(cues[i]));
            for (var v = 1; v < set.Length; v++) set[v] = Raylib.IsSoundValid(set[0]) ? Raylib.LoadSoundAlias(set[0]) : set[0];
            for (var v = 0; v < set.Length; v++)
            {
                if (Raylib.IsSoundValid(set[v])) Raylib.SetSoundVolume(set[v], AudioMix.EffectsVolume);
            }

            voices[(int)cues[i]] = set;
        }

        var music = Loop.Open(MusicSynth.RenderMusic(), AudioMix.MusicVolume, GameSettings.MusicVolumeKey);
        var sea = Loop.Open(MusicSynth.RenderSea(), AudioMix.AmbienceVolume, GameSettings.SeaVolumeKey);
        return new SoundPlayer(voices, host.Sounds as CountingSoundCues, host.Preferences, music, sea);
    }

    /// <summary>Once a frame: feeds the music and the sea, and starts or pauses each as its switch says.</summary>
    public void Update()
    {
        if (_disposed) return;
        _music.Update(_settings);
        _sea.Update(_settings);
    }

    private void OnPlayed(int cue) => Play((GameSound)cue);

    /// <summary>Starts the cue on a free voice; with every voice busy it is dropped rather than cut one short (a click).</summary>
    public void Play(GameSound cue)
    {
        if (_disposed || (uint)cue >= (uint)_voices.Length) return;
        var gain = GameSettings.Gain(_settings, GameSettings.EffectsVolumeKey);
        if (gain <= 0f) return;
        var set = _voices[(int)cue];
        for (var v = 0; v < set.Length; v++)
        {
            if (!Raylib.IsSoundValid(set[v]) || Raylib.IsSoundPlaying(set[v])) continue;
            Raylib.SetSoundVolume(set[v], AudioMix.EffectsVolume * gain);
            Raylib.PlaySound(set[v]);
            return;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_cues != null) _cues.Played -= OnPlayed;
        for (var i = 0; i < _voices.Length; i++)
        {
            var set = _voices[i];
            if (!Raylib.IsSoundValid(set[0])) continue;
            for (var v = 1; v < set.Length; v++) Raylib.UnloadSoundAlias(set[v]);
            Raylib.UnloadSound(set[0]);
        }

        _music.Dispose();
        _sea.Dispose();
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
