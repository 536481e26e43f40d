/*
 * Two loop modes; an unset LoopType is Restart, value 0.
 */
namespace Strandbridge.Engine.Tweens;

public enum LoopType
{
    Restart,
    Yoyo,
}
