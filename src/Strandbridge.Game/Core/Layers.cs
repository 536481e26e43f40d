namespace Strandbridge.Game.Core;

/// <summary>Layer numbers of the characters.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Enemy = 9;
}
