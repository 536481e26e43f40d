namespace Strandbridge.Engine.Animation;

/// <summary>
/// Writes a clip's pose at <paramref name="normalizedTime"/> (0 start, 1 end of one cycle) into
/// <paramref name="pose"/>. The pose arrives reset to the bind pose; write only the joints the clip moves.
/// Called by the animation system once per frame per playing clip, so it must not allocate.
/// </summary>
public delegate void ClipSampler(float normalizedTime, Pose pose);
