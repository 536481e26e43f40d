/*
 * Steps through a routine by hand: the first MoveNext yields the spin delay, the second starts the
 * spin and runs straight on into the bob, and later calls only bob. MoveNext never returns false,
 * so the owner has to stop it.
 */
using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Timing;

namespace Strandbridge.Game.Scissors;

/// <summary>
/// A lying pick-up's spin start and bob, written out so each pooled copy keeps one and a spawn makes none.
/// </summary>
internal sealed class ScissorBob : IEnumerator
{
    private readonly ScissorController _scissor;
    private readonly WaitSeconds _spinWait;
    private readonly float _bobSpeed;
    private readonly float _bobFrequency;
    private float _t;
    private int _step;

    public ScissorBob(ScissorController scissor, float spinStartDelay, float bobSpeed, float bobFrequency)
    {
        _scissor = scissor;
        _spinWait = new WaitSeconds(spinStartDelay);
        _bobSpeed = bobSpeed;
        _bobFrequency = bobFrequency;
    }

    public object? Current { get; private set; }

    /// <summary>
    /// Without this rewind a reused copy would carry on bobbing, skipping the delay and the spin
    /// start.
    /// </summary>
    public ScissorBob Begin()
    {
        _step = 0;
        _t = 0f;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            Current = _spinWait;
            return true;
        }

        if (_step == 1)
        {
            _step = 2;
            _scissor.StartSpin();
            _t = 0f;
        }

        var dt = _scissor.Time.DeltaTime;
        // The sine sets speed, not height: summed over frames, the pick-up swings between its
        // starting height and about 2 * 0.7 / 4 = 0.35 units above it.
        _scissor.Transform.Position += new Vector3(0f, PortableMath.Sin(_t) * dt * _bobSpeed, 0f);
        _t += dt * _bobFrequency;
        Current = null;
        return true;
    }

    public void Reset() => Begin();
}
