/*
 * Holds integer settings in a dictionary that lives only as long as the instance; keys compare
 * ordinally, so case matters.
 */
namespace Strandbridge.Engine.Services;

/// <summary>Settings kept in memory only: tests, headless runs.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>
    /// Nothing is pending here, since SetInt's value is readable at once.
    /// </summary>
    public void Save()
    {
    }
}
