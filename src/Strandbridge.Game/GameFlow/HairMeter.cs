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
    public static float? NextRequirement(int stageIndex, CharacterMovementControllerBase? character)
    {
        if (!BridgePathsManager.bridgePaths.TryGetValue(stageIndex, out var list)) return null;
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
    /// A length as the player counts it: in pick-ups, so each pick-up is "+1". A growth step of 0.5 shows a
    /// length of 3 as 6; a step of 0 or less counts plain units.
    /// </summary>
    public static float InSteps(float length, float growthStep) => growthStep > 0f ? length / growthStep : length;

    /// <summary>"7 / 10": hair and requirement counted in pick-ups, as the signs show them.</summary>
    public static string Format(float hairLength, float required, float growthStep) =>
        string.Concat(Whole(InSteps(hairLength, growthStep)), " / ", Whole(InSteps(required, growthStep)));

    public static string Whole(float value) => MathF.Round(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
