using System.Numerics;

namespace Strandbridge.Engine.Cameras;

/// <summary>
/// A short, fading jiggle of the view, in the camera's own right/up axes. It uses a fixed pattern rather than
/// the game's random generator, so shaking (a desktop-only haptic) never changes what happens in the game.
/// </summary>
public sealed class CameraShake
{
    private float _strength;
    private float _duration;
    private float _remaining;
    private float _phase;

    /// <summary>World units of offset at strength 1.</summary>
    public float UnitsPerStrength { get; set; } = 0.12f;

    public bool IsShaking => _remaining > 0f;

    /// <summary>Offset in camera space (x right, y up) for this frame.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Starts a shake; a weaker one does not cut short a stronger one that is still running.</summary>
    public void Shake(float strength, float seconds)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(seconds) || strength <= 0f || seconds <= 0f) return;
        var current = IsShaking ? _strength * (_remaining / _duration) : 0f;
        if (strength < current) return;
        _strength = strength;
        _duration = seconds;
        _remaining = seconds;
    }

    public void Stop()
    {
        _remaining = 0f;
        Offset = Vector2.Zero;
    }

    /// <summary>Advances by real (unscaled) time. Called by the camera brain.</summary>
    public void Update(float dt)
    {
        if (!IsShaking)
        {
            Offset = Vector2.Zero;
            return;
        }

        if (float.IsFinite(dt) && dt > 0f)
        {
            _remaining -= dt;
            _phase += dt;
        }

        if (_remaining <= 0f)
        {
            Stop();
            return;
        }

        var fade = _remaining / _duration;
        var amplitude = _strength * UnitsPerStrength * fade * fade;
        Offset = new Vector2(
            amplitude * (PortableMath.Sin(_phase * 71f) * 0.6f + PortableMath.Sin(_phase * 113f + 1.7f) * 0.4f),
            amplitude * (PortableMath.Sin(_phase * 89f + 0.5f) * 0.6f + PortableMath.Sin(_phase * 131f + 2.3f) * 0.4f));
    }
}
