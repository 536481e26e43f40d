namespace Strandbridge.Engine.Services;

/// <summary>
/// Ready handling shared by the analytics back ends: the ready call is queued to the host's main thread so it
/// arrives on a later frame, never inside <see cref="Initialize"/>.
/// </summary>
public abstract class AnalyticsBase : IAnalytics
{
    private readonly List<Action> _listeners = new();
    private readonly Action<Action> _post;
    private bool _ready;

    protected AnalyticsBase(Action<Action> postToMainThread) => _post = postToMainThread;

    public List<AnalyticsEvent> Events { get; } = new();

    public void AddReadyListener(Action listener) => _listeners.Add(listener);

    public void Initialize()
    {
        if (_ready) return;
        _ready = true;
        _post(() =>
        {
            var copy = _listeners.ToArray();
            for (var i = 0; i < copy.Length; i++) copy[i]();
        });
    }

    public void LevelStarted(long levelNumber) => Record("level_started", levelNumber);

    public void LevelCompleted(long levelNumber) => Record("level_completed", levelNumber);

    public void LevelFailed(long levelNumber) => Record("level_failed", levelNumber);

    protected virtual void Write(AnalyticsEvent e)
    {
    }

    private void Record(string kind, long levelNumber)
    {
        var e = new AnalyticsEvent(kind, levelNumber);
        Events.Add(e);
        Write(e);
    }
}
