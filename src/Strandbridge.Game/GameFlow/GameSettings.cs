using Strandbridge.Engine.Services;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The player's choices, kept with the stored level number: switches 1 on and 0 off, volumes 0 to 100 %. A
/// volume not yet stored follows the old on/off switch of its sound (100 % on, 0 % off).
/// </summary>
public static class GameSettings
{
    public const string SoundEffectsKey = "SoundEffects";
    public const string MusicKey = "Music";
    public const string AmbienceKey = "Ambience";

    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SeaVolumeKey = "SeaVolume";

    /// <summary>1: the window covers its monitor.</summary>
    public const string FullScreenKey = "FullScreen";

    /// <summary>1: large interface text.</summary>
    public const string LargeTextKey = "LargeText";

    /// <summary>1: no camera shakes and slower camera blends.</summary>
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>How much longer camera blends take with reduced motion.</summary>
    public const float GentleBlendScale = 2f;

    /// <summary>The tutorial steps already shown and done, as bits of <see cref="TutorialStep"/>.</summary>
    public const string TutorialStepsDoneKey = "TutorialStepsDone";

    public static bool IsOn(IPreferences preferences, string key) => preferences.GetInt(key, 1) != 0;

    /// <summary>The volume stored under a volume key, 0 to 100.</summary>
    public static int Volume(IPreferences preferences, string volumeKey)
    {
        if (preferences.HasKey(volumeKey)) return Math.Clamp(preferences.GetInt(volumeKey, 100), 0, 100);
        return IsOn(preferences, SwitchFor(volumeKey)) ? 100 : 0;
    }

    /// <summary>The volume as a gain, 0 to 1.</summary>
    public static float Gain(IPreferences preferences, string volumeKey) => Volume(preferences, volumeKey) / 100f;

    public static void SetVolume(IPreferences preferences, string volumeKey, int percent) => preferences.SetInt(volumeKey, Math.Clamp(percent, 0, 100));

    /// <summary>A choice that is off unless stored as 1 (full screen, large text, reduced motion).</summary>
    public static bool IsChosen(IPreferences preferences, string key) => preferences.GetInt(key, 0) == 1;

    public static void Choose(IPreferences preferences, string key, bool on) => preferences.SetInt(key, on ? 1 : 0);

    private static string SwitchFor(string volumeKey) => volumeKey switch
    {
        EffectsVolumeKey => SoundEffectsKey,
        MusicVolumeKey => MusicKey,
        SeaVolumeKey => AmbienceKey,
        _ => volumeKey,
    };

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
