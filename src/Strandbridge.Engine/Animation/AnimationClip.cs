namespace Strandbridge.Engine.Animation;

/// <summary>
/// A procedural clip: a name, a length in seconds and a sampler from normalised time to joint poses, plus
/// optional named events at normalised times (fired by the controller when playback passes them).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationClipEvent> _events = new();

    public AnimationClip(string name, float length, ClipSampler? sampler = null)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 1e-4f ? length : 1e-4f;
        Sampler = sampler;
    }

    public string Name { get; }

    /// <summary>Seconds for one cycle at speed 1; never zero.</summary>
    public float Length { get; }

    /// <summary>Null for a clip that holds the bind pose.</summary>
    public ClipSampler? Sampler { get; }

    public IReadOnlyList<AnimationClipEvent> Events => _events;

    /// <summary>
    /// Adds an event at a normalised time (0 to 1). When playback passes it, the controller raises
    /// <see cref="AnimationController.EventFired"/> and calls a public parameterless method of that name on the
    /// controller's object, if one exists.
    /// </summary>
    public AnimationClip AddEvent(float normalizedTime, string name)
    {
        _events.Add(new AnimationClipEvent(Math.Clamp(normalizedTime, 0f, 1f), name));
        _events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    /// <summary>Samples into <paramref name="pose"/>; the caller has reset it.</summary>
    public void Sample(float normalizedTime, Pose pose) => Sampler?.Invoke(normalizedTime, pose);

    public override string ToString() => Name;
}
