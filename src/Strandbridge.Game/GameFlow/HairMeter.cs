using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The one decision on "enough hair" and the way the player counts it. The bridge, the rivals, the bots, the
/// meter and the signs all ask here, so none of them can read a pick-up more or less than another.
/// </summary>
public static class HairMeter
{
    /// <summary>Enough hair: the meter and the bridge signs turn this green.</summary>
    public static readonly Color EnoughColor = new(0.25f, 0.8f, 0.35f);

    /// <summary>Not yet: a warm orange that reads as "keep collecting", not as an error.</summary>
    public static readonly Color ShortColor = new(1f, 0.62f, 0.2f);

    // Counting by walking the growth gives up past this many steps and falls back to dividing.
    private const int MaxCountedSteps = 4096;

    /// <summary>How full the meter is: hair over requirement, 0 to 1; a requirement of 0 or less is always full.</summary>
    public static float Fill(float hairLength, float required)
    {
        if (required <= 0f) return 1f;
        if (!float.IsFinite(hairLength) || hairLength <= 0f) return 0f;
        return Math.Clamp(hairLength / required, 0f, 1f);
    }

    /// <summary>
    /// The bridge's rule: hair at least as long as the requirement, less the rounding that many float growth
    /// steps leave behind (1.5 + 5 x 0.6 adds up to 4.4999995, and five pick-ups are what a 4.5 bridge asks).
    /// </summary>
    public static bool IsEnough(float hairLength, float required) => hairLength >= required - Slack(required);

    /// <summary>The hair left over past the requirement when <see cref="IsEnough"/> holds; never below zero.</summary>
    public static float Excess(float hairLength, float required) => MathF.Max(0f, hairLength - required);

    public static Color ColorFor(float hairLength, float required) => IsEnough(hairLength, required) ? EnoughColor : ShortColor;

    /// <summary>The length one pick-up grows hair of <paramref name="length"/> to, as a strand does it.</summary>
    public static float Grow(float length, float growthStep) => length + growthStep;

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
    /// Hair as the player counts it: the pick-ups it takes to grow from the start length to this length, so each
    /// pick-up is "+1" whatever the level's growth step. Hair a cut left between two steps counts the step below.
    /// A growth step of 0 or less counts plain units.
    /// </summary>
    public static int PickupsHeld(float length, float startLength, float growthStep)
    {
        if (!(growthStep > 0f)) return (int)MathF.Round(length);
        if (!float.IsFinite(length) || !float.IsFinite(startLength) || length < startLength) return 0;
        var estimate = (length - startLength) / growthStep;
        if (estimate > MaxCountedSteps) return (int)MathF.Floor(estimate + 1e-3f);

        // Walked the way the strand grows, so the count of a grown strand is exactly its pick-ups.
        var held = 0;
        var grown = startLength;
        while (held < MaxCountedSteps)
        {
            var next = Grow(grown, growthStep);
            if (next > length) break;
            grown = next;
            held++;
        }

        return held;
    }

    /// <summary>The pick-ups a bridge asks above the start length: the first count whose grown hair <see cref="IsEnough"/>.</summary>
    public static int PickupsNeeded(float required, float startLength, float growthStep)
    {
        if (!(growthStep > 0f)) return (int)MathF.Round(required);
        if (!float.IsFinite(required) || !float.IsFinite(startLength)) return 0;
        var estimate = (required - startLength) / growthStep;
        if (estimate > MaxCountedSteps) return (int)MathF.Ceiling(estimate - 1e-3f);

        var needed = 0;
        var grown = startLength;
        while (!IsEnough(grown, required) && needed < MaxCountedSteps)
        {
            grown = Grow(grown, growthStep);
            needed++;
        }

        return needed;
    }

    /// <summary>
    /// The whole reading of <paramref name="hairLength"/> against <paramref name="required"/>. Enough hair always
    /// reads as at least the count asked, so a cut that left hair just long enough between two steps never shows
    /// a short count in green.
    /// </summary>
    public static HairReading Read(float hairLength, float required, float startLength, float growthStep)
    {
        var enough = IsEnough(hairLength, required);
        var held = PickupsHeld(hairLength, startLength, growthStep);
        var needed = PickupsNeeded(required, startLength, growthStep);
        if (enough) held = Math.Max(held, needed);
        else held = Math.Min(held, Math.Max(0, needed - 1));
        return new HairReading(held, needed, enough, enough ? Excess(hairLength, required) : 0f);
    }

    /// <summary>"2 / 3": pick-ups held and pick-ups the bridge asks, as the signs show them.</summary>
    public static string Format(float hairLength, float required, float startLength, float growthStep) => Format(Read(hairLength, required, startLength, growthStep));

    public static string Format(HairReading reading) => string.Concat(Whole(reading.Held), " / ", Whole(reading.Needed));

    public static string Whole(float value) => MathF.Round(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    // Float growth rounds a little at every step; a ten-thousandth of the length is far more than forty units
    // of the smallest step leave, and far less than any step a level may use.
    private static float Slack(float required) => 1e-4f * (1f + MathF.Abs(required));
}
