/*
 * Starts a shipped level from a clean static state and hands back the host together with the bot
 * that must be updated each frame.
 */
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Bench.Game;

/// <summary>A shipped level started headless with seed 7 and the expert bot steering: what the game benchmarks measure.</summary>
public static class ShippedLevelRun
{
    public static (HeadlessHost Headless, ExpertBot Bot) Start(int level)
    {
        // Event handlers and level state are static, so a previous start in the same process would
        // otherwise leak into this one.
        EventManager.ClearAll();
        LevelManager.ResetStatics();
        var prefs = new MemoryPreferences();
        // The level choice travels through the preferences, so it is stored before the scenes
        // start.
        prefs.SetInt(LevelManager.PlayerLevelKey, level);
        var headless = new HeadlessHost(new HostOptions { Seed = 7, Preferences = prefs });
        GameScenes.Start(headless.Host, LoadSetup(headless.Host.Log));
        return (headless, new ExpertBot(headless.Host, headless.Script, 1));
    }

    public static GameSetup LoadSetup(GameLog log) => DefaultContent.CreateSetup(Path.Combine(AppContext.BaseDirectory, "content"), log);
}
