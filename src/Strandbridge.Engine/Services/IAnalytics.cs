namespace Strandbridge.Engine.Services;

/// <summary>The publisher's analytics service as the game uses it.</summary>
public interface IAnalytics
{
    /// <summary>The listener is called once, on the main thread, after <see cref="Initialize"/> completes.</summary>
    void AddReadyListener(Action listener);

    void Initialize();

    void LevelStarted(long levelNumber);

    void LevelCompleted(long levelNumber);

    void LevelFailed(long levelNumber);
}
