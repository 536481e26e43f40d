using System.Collections;
using Strandbridge.Engine.Timing;

namespace Strandbridge.Game.Hair;

/// <summary>
/// A cut piece's life as a routine that can be run again: held for a moment, let go, left to fall, then shrunk.
/// Written out by hand, since a compiler-made routine cannot be started over and a recycled piece lives many lives.
/// </summary>
internal sealed class HairCutPieceLife : IEnumerator
{
    private static readonly WaitSeconds Hold = new(HairCutParticleRopeController.HoldSeconds);
    private static readonly WaitSeconds Fall = new(HairCutParticleRopeController.FallSeconds);

    private readonly HairCutParticleRopeController _piece;
    private int _step;

    public HairCutPieceLife(HairCutParticleRopeController piece) => _piece = piece;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = Hold;
                return true;
            case 1:
                _step = 2;
                _piece.LetGo();
                Current = Fall;
                return true;
            case 2:
                _step = 3;
                Current = null;
                _piece.Shrink();
                return false;
            default:
                return false;
        }
    }

    public void Reset()
    {
        _step = 0;
        Current = null;
    }
}
