namespace Strandbridge.Game.Content.Characters;

/// <summary>
/// The joints of the character figure, in the order the figure binds them, so the clips can address them by
/// index without a lookup per frame.
/// </summary>
public static class CharacterJoints
{
    public const int Hips = 0;
    public const int Spine = 1;
    public const int Head = 2;
    public const int ShoulderL = 3;
    public const int ElbowL = 4;
    public const int HandL = 5;
    public const int ShoulderR = 6;
    public const int ElbowR = 7;
    public const int HandR = 8;
    public const int HipL = 9;
    public const int KneeL = 10;
    public const int FootL = 11;
    public const int HipR = 12;
    public const int KneeR = 13;
    public const int FootR = 14;

    public static readonly string[] Names =
    {
        "Hips", "Spine", "Head",
        "ShoulderL", "ElbowL", "HandL",
        "ShoulderR", "ElbowR", "HandR",
        "HipL", "KneeL", "FootL",
        "HipR", "KneeR", "FootR",
    };
}
