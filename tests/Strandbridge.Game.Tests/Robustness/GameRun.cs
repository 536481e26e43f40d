using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.Robustness;

/// <summary>
/// The whole game as the program starts it: boot scene, analytics hand-over, game scene, level from the
/// stored number, with the services a test chooses. Collects the log by kind.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    public GameRun(Func<GameLog, IPreferences>? preferences = null, Func<GameLog, Action<Action>, IAnalytics>? analytics = null, string? content = null, ulong seed = 1)
    {
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        Log.MessageLogged += (message, _, type) =>
        {
            if (type == LogType.Warning) Warnings.Add(message);
            else if (type == LogType.Error) Errors.Add(message);
            else if (type == LogType.Exception) Exceptions.Add(message);
        };
        Headless = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            Log = Log,
            Preferences = preferences?.Invoke(Log),
            Analytics = analytics == null ? null : post => analytics(Log, post),
        });
        Setup = DefaultContent.CreateSetup(content ?? ShippedContent, Log);
        GameScenes.Start(Host, Setup);
    }

    public GameLog Log { get; } = new();

    public List<string> Warnings { get; } = new();

    public List<string> Errors { get; } = new();

    public List<string> Exceptions { get; } = new();

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public GameSetup Setup { get; }

    public CanvasController Canvas => Host.Scenes.ActiveScene!.FindComponent<CanvasController>(includeInactive: true)!;

    /// <summary>Runs until the game scene has created its level; false if it never does.</summary>
    public bool StartLevel(float maxSeconds = 5f) =>
        Headless.RunUntil(() => Host.Scenes.ActiveScene?.BuildIndex == GameScenes.GameScene && LevelManager.currentLevel != null && Host.Time.FrameCount > 3, maxSeconds);

    public void Dispose()
    {
        Host.Scenes.LoadEmpty("Done");
        EventManager.ClearAll();
        LevelManager.ResetStatics();
    }
}
