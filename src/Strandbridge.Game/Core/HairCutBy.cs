/*
 * Tells apart three sources of a hair cut; an unset value reads as Player.
 */
namespace Strandbridge.Game.Core;

public enum HairCutBy
{
    Player = 0,
    Enemy = 1,
    Gullitone = 2,
}
