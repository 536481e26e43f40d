using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Characters;

/// <summary>
/// The characters of one scene, in the order they began, and the gentle push that keeps them from walking
/// through each other: within <see cref="SeparationDistance"/> of another a rival is moved away from it at up to
/// <see cref="SeparationSpeed"/>, the more the closer. The player is never pushed (her steering stays her own,
/// and pushing her too made the novice bot lose more); rivals step aside from her. No randomness: two on the
/// same spot part along x by their order.
/// </summary>
public sealed class CharacterCrowd
{
    /// <summary>Centre distance below which two characters push apart: their figures touch about here.</summary>
    public const float SeparationDistance = 1.1f;

    /// <summary>The push's speed when two stand on one spot; it falls to 0 at <see cref="SeparationDistance"/>.</summary>
    public const float SeparationSpeed = 3f;

    /// <summary>Characters further apart in height than this (the one riding the tower) do not push.</summary>
    public const float MaxHeightDifference = 1f;

    private readonly List<CharacterMovementControllerBase> _members = new(4);

    public IReadOnlyList<CharacterMovementControllerBase> Members => _members;

    /// <summary>The crowd of the host's current scene, made on first use (the scene registry forgets it at unload).</summary>
    public static CharacterCrowd Of(GameHost host) => host.SceneRegistry.GetOrCreate<CharacterCrowd>();

    public void Add(CharacterMovementControllerBase character)
    {
        if (!_members.Contains(character)) _members.Add(character);
    }

    /// <summary>The horizontal step, over <paramref name="dt"/>, that moves <paramref name="character"/> away from the others near it.</summary>
    public Vector3 SeparationStep(CharacterMovementControllerBase character, float dt)
    {
        var own = character.Transform.Position;
        var ownIndex = _members.IndexOf(character);
        var step = Vector3.Zero;
        for (var i = 0; i < _members.Count; i++)
        {
            var other = _members[i];
            if (i == ownIndex || !other.SceneObject.Exists() || !other.SceneObject.ActiveInHierarchy) continue;
            var d = own - other.Transform.Position;
            if (MathF.Abs(d.Y) > MaxHeightDifference) continue;
            d.Y = 0f;
            var distanceSquared = d.LengthSquared();
            if (distanceSquared >= SeparationDistance * SeparationDistance) continue;
            var distance = MathF.Sqrt(distanceSquared);
            var away = distance > 1e-4f ? d / distance : new Vector3(ownIndex > i ? 1f : -1f, 0f, 0f);
            step += away * (SeparationSpeed * (1f - distance / SeparationDistance) * dt);
        }

        return step;
    }
}
