using Strandbridge.Game.Content;
using Strandbridge.Game.Replays;

namespace Strandbridge.Desktop.Tests.Replays;

/// <summary>The window records every run beside its settings; the recording plays back headless and in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRecordingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"strandbridge-window-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public WindowRecordingTests() => Directory.CreateDirectory(_folder);

    [DisplayFact]
    public void A_window_run_is_recorded_beside_the_settings_and_replays_to_the_same_hash_headless_and_in_the_window()
    {
        // Fixed frames, drawn uncapped in a small window: the run takes what the drawing takes, not eight seconds
        // of the clock. The replay takes the window size from the recording.
        var options = new RunOptions { Level = 1, Frames = 480, Uncapped = true, Width = 270, Height = 480, Bot = Game.Autopilot.BotSkill.Expert, NoAnalytics = true, Mute = true, SettingsPath = Path.Combine(_folder, "settings.json") };
        Assert.Equal(0, WindowRunner.Run(options));
        var recording = Path.Combine(_folder, ReplayFiles.LastRunFileName);
        var replay = ReplayFiles.Load(recording);
        Assert.True(replay.Complete);
        Assert.Equal(480, replay.Frames.Count);
        Assert.Equal(1, replay.Header.StoredLevel);
        Assert.True(replay.SecondHashes.Count >= 7, $"{replay.SecondHashes.Count} seconds hashed");

        var headless = ReplayRun.Play(DefaultContent.CreateSetup(Path.Combine(AppContext.BaseDirectory, "content"), new Engine.Services.GameLog()), replay);
        Assert.Null(headless.FirstPartedSecond);
        Assert.Equal(replay.SecondHashes, headless.SecondHashes);

        // Played back in the window the replay is not recorded again: the last run stays as it was.
        var before = File.ReadAllBytes(recording);
        Assert.Equal(0, WindowRunner.Run(new RunOptions { Mute = true, Uncapped = true, SettingsPath = options.SettingsPath }, replay));
        Assert.Equal(before, File.ReadAllBytes(recording));
        Assert.False(File.Exists(ReplayFiles.Older(_folder, 1)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
