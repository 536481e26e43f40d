using System.Collections;
using Strandbridge.Game.Characters;

namespace Strandbridge.Game.Stages;

/// <summary>
/// The wait before a bridge falls, written out so it is made with the level: it trembles once the delay has
/// passed and the crosser has stepped off the walkway, then <see cref="StartAttachTrigger.FellPrepared"/> fells it.
/// </summary>
internal sealed class StartAttachTriggerFall : IEnumerator
{
    private readonly StartAttachTrigger _trigger;
    private CharacterMovementControllerBase? _crosser;
    private float _waited;
    private int _step;

    public StartAttachTriggerFall(StartAttachTrigger trigger) => _trigger = trigger;

    /// <summary>Started once: a bridge falls once.</summary>
    public bool Used { get; private set; }

    public object? Current => null;

    public void Begin(CharacterMovementControllerBase? crosser)
    {
        Used = true;
        _crosser = crosser;
        _waited = 0f;
        _step = 0;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                break;
            case 1:
                _waited += _trigger.Time.DeltaTime;
                break;
            default:
                return false;
        }

        if (_waited < StartAttachTrigger.FallDelay - StartAttachTrigger.ShakeSeconds || _trigger.Carries(_crosser)) return true;
        _step = 2;
        _crosser = null;
        _trigger.FellPrepared();
        return false;
    }

    public void Reset() => _step = 0;
}
