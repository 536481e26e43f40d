namespace Strandbridge.Game.Text;

/// <summary>The languages the game speaks; the number is what the settings file stores, so new ones go at the end.</summary>
public enum Language
{
    English = 0,
    Spanish = 1,
    German = 2,
}
