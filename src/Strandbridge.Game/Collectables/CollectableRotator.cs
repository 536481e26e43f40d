using System.Numerics;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Collectables;

/// <summary>Spins a pick-up about the world vertical axis in scaled time.</summary>
public sealed class CollectableRotator : Component
{
#pragma warning disable IDE1006 // level data names
    public bool randomizeSpinDuration = true;
    public float spinDuration = 2f;
#pragma warning restore IDE1006

    private Vector3 _defRotation;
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
        _defRotation = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(_defRotation.X, _defRotation.Y + Time.DeltaTime / spinDuration * 360f, _defRotation.Z);
    }
}
