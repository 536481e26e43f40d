namespace Strandbridge.Engine.Ui;

/// <summary>
/// The player's text size: large text grows small and middle-sized text, which is what is hard to read, up to
/// the size of a title; titles and big numbers stay as they are.
/// </summary>
public static class UiTextSize
{
    /// <summary>How much small text grows.</summary>
    public const float LargeFactor = 1.25f;

    /// <summary>Large text grows to at most this size (reference pixels) unless it was bigger already.</summary>
    public const float LargeCap = 44f;

    /// <summary>The size drawn for text laid out at <paramref name="size"/> reference pixels.</summary>
    public static float Of(float size, bool large) => large ? MathF.Max(size, MathF.Min(size * LargeFactor, LargeCap)) : size;
}
