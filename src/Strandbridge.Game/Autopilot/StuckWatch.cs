using System.Numerics;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// Notices a bot that makes no headway towards its target (a wall, a rival, a blocker in the way) and gives
/// it a short walk aside, alternating sides, before it tries again.
/// </summary>
public sealed class StuckWatch
{
    /// <summary>Without getting this much closer to the target for <see cref="StuckSeconds"/>, the bot is stuck.</summary>
    public const float ProgressStep = 0.5f;

    public const float StuckSeconds = 2f;

    /// <summary>After being stuck the bot walks aside for this long.</summary>
    public const float EscapeSeconds = 0.6f;

    /// <summary>How much of the walk aside leads away from the target.</summary>
    public const float EscapeBackFraction = 0.4f;

    private object? _key;
    private float _bestDistance;
    private double _lastProgressAt;
    private double _escapeUntil;
    private Vector2 _escapeDirection;
    private int _escapeSide = 1;

    public int StuckCount { get; private set; }

    /// <summary>True while a walk aside is under way; <paramref name="direction"/> is its way.</summary>
    public bool IsEscaping(double now, out Vector2 direction)
    {
        direction = _escapeDirection;
        return now < _escapeUntil;
    }

    /// <summary>
    /// Follows the way to <paramref name="target"/> for <paramref name="key"/> (a pick-up, a bridge, the end);
    /// true when the bot has just been found stuck on it. <paramref name="paused"/> holds the clock (steering locked).
    /// </summary>
    public bool Track(object key, Vector3 position, Vector3 target, bool paused, double now)
    {
        var distance = BotMath.FlatDistance(position, target);
        if (!ReferenceEquals(key, _key) || paused || distance <= BotMath.ArrivalDistance)
        {
            _key = key;
            _bestDistance = distance;
            _lastProgressAt = now;
            return false;
        }

        if (distance < _bestDistance - ProgressStep)
        {
            _bestDistance = distance;
            _lastProgressAt = now;
            return false;
        }

        if (now - _lastProgressAt < StuckSeconds) return false;

        StuckCount++;
        var toward = BotMath.Toward(position, target);
        var side = new Vector2(-toward.Y, toward.X) * _escapeSide;
        _escapeSide = -_escapeSide;
        _escapeDirection = BotMath.Normalize(side - toward * EscapeBackFraction);
        _escapeUntil = now + EscapeSeconds;
        Reset();
        return true;
    }

    public void Reset() => _key = null;

    public void Clear()
    {
        _key = null;
        _escapeUntil = 0;
    }
}
