/*
 * Gives tests a character's hairControllerBase as non-null; the operator itself checks nothing at
 * run time.
 */
using Strandbridge.Game.Characters;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Tests.Scissors;

internal static class CharacterExtensions
{
    public static CharacterHairControllerBase HairControllerBase(this CharacterMovementControllerBase character) => character.hairControllerBase!;
}
