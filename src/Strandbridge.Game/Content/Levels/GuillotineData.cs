namespace Strandbridge.Game.Content.Levels;

/// <summary>The guillotine before the finish, in the opening of the last stage's far edge.</summary>
public sealed class GuillotineData
{
    /// <summary>How far inside the last stage, from its far edge, the guillotine stands.</summary>
    public float Inset { get; set; } = 3f;
}
