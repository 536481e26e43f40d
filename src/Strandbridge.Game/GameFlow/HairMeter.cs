using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.GameFlow;

/// <summary>The player's hair against what the next bridge asks: how full the meter is and what colour it shows.</summary>
public static class HairMeter
{
    /// <summary>Enough hair: the meter and the bridge signs turn this green.</summary>
    public static readonly Color EnoughColor = new(0.25f, 0.8f, 0.35f);

    /// <summary>Not yet: a warm orange that reads as "keep collecting", not as an error.</summary>
    public static readonly Color ShortColor = new(1f, 0.62f, 0.2f);

    /// <summary>How full the meter is: hair over requirement, 0 to 1; a requirement of 0 or less is always full.</summary>
    public static float Fill(float hairLength, float required)
    {
        if (required <= 0f) return 1f;
        if (!float.IsFinite(hairLength) || hairLength <= 0f) return 0f;
        return Math.Clamp(hairLength / required, 0f, 1f);
    }

    /// <summary>The same rule the bridge uses to let a character across.</summary>
    public static bool IsEnough(float hairLength, float required) => hairLength >= required;

    public static Color ColorFor(float hairLength, float required) => IsEnough(hairLength, required) ? EnoughColor : ShortColor;

    /// <summary>
    /// What the next bridge asks: the lowest requirement among the stage's bridges still standing and free for
    /// the character (the one it can take soonest); null when the stage has none (the last stage, or all taken).
    /// </summary>
    public static float? NextRequirement(int stageIndex, CharacterMovementControllerBase character)
    {
        if (!BridgePathsManager.PathsOf(character.Host).TryGetValue(stageIndex, out var list)) return null;
        float? lowest = null;
        for (var i = 0; i < list.Count; i++)
        {
            var bridge = list[i];
            if (!bridge.Exists() || !bridge.CheckIsAvailable(character)) continue;
            if (lowest == null || bridge.TotalHairLengthToPass < lowest) lowest = bridge.TotalHairLengthToPass;
        }

        return lowest;
    }

    /// <summary>
    /// Hair as the player counts it: pick-ups above the start length, so each pick-up is "+1" whatever the
    /// level's growth step. Rounded down, so hair a cut left between two steps never reads as more than it is.
    /// A growth step of 0 or less counts plain units.
    /// </summary>
    public static int PickupsHeld(float length, float startLength, float growthStep) =>
        growthStep > 0f ? Math.Max(0, (int)MathF.Floor((length - startLength) / growthStep + StepSlack)) : (int)MathF.Round(length);

    /// <summary>The pick-ups a bridge asks above the start length: rounded up, as that many are needed to reach it.</summary>
    public static int PickupsNeeded(float required, float startLength, float growthStep) =>
        growthStep > 0f ? Math.Max(0, (int)MathF.Ceiling((required - startLength) / growthStep - StepSlack)) : (int)MathF.Round(required);

    /// <summary>"2 / 3": pick-ups held and pick-ups the bridge asks, as the signs show them.</summary>
    public static string Format(float hairLength, float required, float startLength, float growthStep) =>
        string.Concat(Whole(PickupsHeld(hairLength, startLength, growthStep)), " / ", Whole(PickupsNeeded(required, startLength, growthStep)));

    // Lengths add up in floating point: 1.5 + 3 x 0.4 is a hair under 2.7.
    private const float StepSlack = 1e-3f;

    public static string Whole(float value) => MathF.Round(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
