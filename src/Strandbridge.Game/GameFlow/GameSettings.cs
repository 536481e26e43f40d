using Strandbridge.Engine.Services;

namespace Strandbridge.Game.GameFlow;

/// <summary>The player's switches, kept with the stored level number: 1 on, 0 off, on when absent.</summary>
public static class GameSettings
{
    public const string SoundEffectsKey = "SoundEffects";
    public const string MusicKey = "Music";
    public const string AmbienceKey = "Ambience";

    /// <summary>The tutorial steps already shown and done, as bits of <see cref="TutorialStep"/>.</summary>
    public const string TutorialStepsDoneKey = "TutorialStepsDone";

    public static bool IsOn(IPreferences preferences, string key) => preferences.GetInt(key, 1) != 0;

    /// <summary>Flips the switch, writes the settings and gives the new state.</summary>
    public static bool Toggle(IPreferences preferences, string key)
    {
        var on = !IsOn(preferences, key);
        preferences.SetInt(key, on ? 1 : 0);
        preferences.Save();
        return on;
    }

    public static bool IsStepDone(IPreferences preferences, TutorialStep step) => (preferences.GetInt(TutorialStepsDoneKey, 0) & (int)step) != 0;

    /// <summary>Remembers the step; writes only when it was not remembered yet.</summary>
    public static void MarkStepDone(IPreferences preferences, TutorialStep step)
    {
        var done = preferences.GetInt(TutorialStepsDoneKey, 0);
        if ((done & (int)step) != 0) return;
        preferences.SetInt(TutorialStepsDoneKey, done | (int)step);
        preferences.Save();
    }

    /// <summary>"Show tutorial again": every step is shown once more.</summary>
    public static void ForgetTutorial(IPreferences preferences)
    {
        preferences.SetInt(TutorialStepsDoneKey, 0);
        preferences.Save();
    }
}
