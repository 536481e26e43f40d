using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Collectables;

/// <summary>Spins a pick-up about the world vertical axis in scaled time.</summary>
public sealed class CollectableRotator : Component
{
    public bool randomizeSpinDuration = true;
    public float spinDuration = 2f;

    private float _setSpinDuration;

    protected override void OnCreate()
    {
        _setSpinDuration = spinDuration;
        Spread();
    }

    /// <summary>Spins again on a reused pick-up, with a new spread drawn as a fresh one would.</summary>
    public void Respin()
    {
        spinDuration = _setSpinDuration;
        Spread();
        Enabled = true;
    }

    // A spread of durations keeps a field of pick-ups from turning in lock-step.
    private void Spread()
    {
        if (randomizeSpinDuration) spinDuration += Random.Range(-0.7f, 0.3f);
    }

    protected override void OnFrame()
    {
        // A zero duration would make the angle infinite and the rotation NaN.
        if (MathF.Abs(spinDuration) < 1e-5f) return;

        // A turn about the world vertical, after the rotation it has: the same as adding to its yaw, without the
        // round trip through Euler angles (a level full of pick-ups has thousands of them turning).
        var step = Time.DeltaTime / spinDuration * 360f * MathUtil.Deg2Rad;
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, PortableMath.CreateFromAxisAngle(Vector3.UnitY, step));
    }
}
