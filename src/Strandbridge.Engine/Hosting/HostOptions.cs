using Strandbridge.Engine.Input;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Hosting;

/// <summary>What a host is built from. Anything left null gets an in-memory default.</summary>
public sealed class HostOptions
{
    public ulong Seed { get; set; } = 1;

    public GameLog? Log { get; set; }

    public IPreferences? Preferences { get; set; }

    /// <summary>Builds the analytics back end; it is given the host's main-thread post function.</summary>
    public Func<Action<Action>, IAnalytics>? Analytics { get; set; }

    public IHaptics? Haptics { get; set; }

    public ISoundCues? Sounds { get; set; }

    public IInputSource? Input { get; set; }
}
