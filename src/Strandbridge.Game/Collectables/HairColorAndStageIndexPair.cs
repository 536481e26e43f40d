/*
 * Joins a stage index and a hair colour into one dictionary key compared by value, so a pair built
 * afresh for a lookup finds the entry stored under an equal one.
 */
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Collectables;

/// <summary>Key of the pick-up registry: one stage and one hair colour.</summary>
public readonly struct HairColorAndStageIndexPair : IEquatable<HairColorAndStageIndexPair>
{
    public readonly int stageIndex;
    public readonly HairColors hairColor;

    public HairColorAndStageIndexPair(int stageIndex, HairColors hairColor)
    {
        this.stageIndex = stageIndex;
        this.hairColor = hairColor;
    }

    public bool Equals(HairColorAndStageIndexPair other) => stageIndex == other.stageIndex && hairColor == other.hairColor;

    public override bool Equals(object? obj) => obj is HairColorAndStageIndexPair other && Equals(other);

    /// <summary>
    /// Uses the same two fields as Equals, so equal pairs hash alike; keep the two in step. Stage 2
    /// contributes 794 before the colour is mixed in.
    /// </summary>
    public override int GetHashCode() => (stageIndex * 397) ^ (int)hairColor;

    public static bool operator ==(HairColorAndStageIndexPair left, HairColorAndStageIndexPair right) => left.Equals(right);

    public static bool operator !=(HairColorAndStageIndexPair left, HairColorAndStageIndexPair right) => !left.Equals(right);

    public override string ToString() => $"stage {stageIndex}, {hairColor}";
}
