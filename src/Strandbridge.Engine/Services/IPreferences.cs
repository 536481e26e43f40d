namespace Strandbridge.Engine.Services;

/// <summary>Stored integer settings by key (the player's level number and similar).</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    bool HasKey(string key);

    void SetInt(string key, int value);

    /// <summary>Writes pending changes; a failure is logged, never thrown.</summary>
    void Save();
}
