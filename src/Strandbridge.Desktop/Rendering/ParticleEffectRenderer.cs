/*
 * Gathers the frame's non-empty particle effects and hands each to the shared ParticleBatch as one
 * draw. BeginFrame must run before the Collect calls, or the last frame's effects are drawn again,
 * and Draw comes after them. Draw converts each effect into scratch arrays that the next effect
 * overwrites.
 */
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Color = Raylib_cs.Color;

namespace Strandbridge.Desktop.Rendering;

/// <summary>Particle effects, after the see-through pass: confetti as flat tumbling squares, the rest as soft glows.</summary>
public sealed class ParticleEffectRenderer : IDrawableRenderer
{
    private readonly ParticleBatch _particles;
    private readonly List<ParticleEffect> _effects = new();
    /// <summary>
    /// Grown together in Draw, so both keep the same length.
    /// </summary>
    private Color[] _particleColors = new Color[256];
    private float[] _particleAngles = new float[256];

    public ParticleEffectRenderer(ParticleBatch particles) => _particles = particles;

    public DrawStage Stage => DrawStage.World;

    public SceneParts Part => SceneParts.Effects;

    public void BeginFrame() => _effects.Clear();

    public void Collect(Component drawable, in DrawView view)
    {
        var effect = (ParticleEffect)drawable;
        if (effect.ParticleCount > 0) _effects.Add(effect);
    }

    public void Draw(in DrawView view)
    {
        for (var e = 0; e < _effects.Count; e++)
        {
            var effect = _effects[e];
            // Colors, Ages and Sizes must hold at least this many entries too.
            var count = Math.Min(effect.ParticleCount, effect.Positions.Length);
            if (_particleColors.Length < count)
            {
                // At least doubles: from 256, 300 particles give 512 and 600 give 600.
                _particleColors = new Color[Math.Max(count, _particleColors.Length * 2)];
                _particleAngles = new float[_particleColors.Length];
            }
            var colors = effect.Colors;
            var ages = effect.Ages;
            for (var i = 0; i < count; i++)
            {
                _particleColors[i] = ColorConvert.ToRaylib(colors[i]);
                // The index term keeps neighbours out of step: particle 2 at age 0.5 gets 3.5 +
                // 3.4 = 6.9 radians.
                _particleAngles[i] = ages[i] * 7f + i * 1.7f;
            }
            // many-coloured effects are confetti: flat tumbling squares; the rest are soft glows
            var confetti = effect.StartColors is { Length: > 1 };
            // Empty angles turn off the batch's spin.
            _particles.Draw(view.Camera, effect.Positions.AsSpan(0, count), _particleColors.AsSpan(0, count), effect.Sizes.AsSpan(0, count),
                confetti ? _particleAngles.AsSpan(0, count) : default, count, confetti ? ParticleShape.Square : ParticleShape.SoftDot);
        }
    }
}
