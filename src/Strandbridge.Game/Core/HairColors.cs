/*
 * Names the hair colours; None is zero, so an unset field reads as None.
 */
namespace Strandbridge.Game.Core;

public enum HairColors
{
    None = 0,
    Blue = 1,
    Orange = 2,
    Pink = 3,
    Green = 4,
}
