namespace Strandbridge.Engine.Animation;

/// <summary>A named event on a clip at a normalised time.</summary>
public readonly record struct AnimationClipEvent(float NormalizedTime, string Name);
