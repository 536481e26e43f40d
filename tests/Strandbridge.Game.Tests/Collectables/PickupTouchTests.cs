using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Autopilot;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Tests.Autopilot;

namespace Strandbridge.Game.Tests.Collectables;

/// <summary>A pick-up the player is seen touching is a pick-up taken: the touch volume covers what is drawn.</summary>
public sealed class PickupTouchTests
{
    public static TheoryData<MeshShape, float, float> Touches() => new()
    {
        // As played by hand: walked up to a ring from the camera's side and stood a tenth over its drawn rim.
        { MeshShape.Torus, 180f, 0.1f },
        { MeshShape.Torus, 90f, 0.1f },
        { MeshShape.Torus, 200f, 0.05f },
        { MeshShape.Sphere, 0f, 0.05f },
        { MeshShape.Sphere, 135f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_character_standing_over_the_drawn_edge_of_a_pick_up_of_her_colour_takes_it_within_two_frames(MeshShape shape, float bearingDegrees, float overlap)
    {
        using var session = StartStill();
        var player = PlayerMovementController.Instance!;
        var hair = player.hairControllerBase!;
        var pickup = ShownPickup(hair.hairColorType, shape);
        var before = hair.HairLength;
        var collected = 0;
        EventManager.OnHairCollected.Subscribe((c, _) => collected += ReferenceEquals(c, pickup) ? 1 : 0);

        StepUpTo(session, player, pickup, bearingDegrees, CharacterTemplates.CapsuleRadius + DrawnReach(pickup) - overlap);
        session.RunFrames(2);

        Assert.Equal(1, collected);
        Assert.Equal(before + hair.hairIncreaseValue, hair.HairLength, 4);
    }

    [Theory]
    [InlineData(MeshShape.Torus)]
    [InlineData(MeshShape.Sphere)]
    public void A_character_clear_of_what_is_drawn_with_her_hair_hanging_away_takes_nothing(MeshShape shape)
    {
        using var session = StartStill();
        var player = PlayerMovementController.Instance!;
        var pickup = ShownPickup(player.hairControllerBase!.hairColorType, shape);
        var collected = 0;
        EventManager.OnHairCollected.Subscribe((c, _) => collected += ReferenceEquals(c, pickup) ? 1 : 0);

        StepUpTo(session, player, pickup, 180f, CharacterTemplates.CapsuleRadius + DrawnReach(pickup) + 0.25f);
        session.RunFrames(10);

        Assert.Equal(0, collected);
        Assert.True(pickup.IsCollidersActive());
    }

    private static AutoplaySession StartStill()
    {
        var session = new AutoplaySession(ShippedContent.Setup, new AutoplayOptions { Level = 0, Seed = 5, Bot = null });
        Assert.True(session.RunUntil(() => PlayerMovementController.Instance.Exists() && LevelManager.IsLevelInitialized, 5f));
        session.Frame();
        return session;
    }

    // The player's start is kept clear: the pick-up is one with nothing else of the colour near it.
    private static HairCollectable ShownPickup(Core.HairColors color, MeshShape shape)
    {
        var spawner = CollectableGetterManager.Instance!.collectablesObjects[0];
        var all = spawner.GetComponentsInChildren<HairCollectable>(includeInactive: true);
        foreach (var c in all)
        {
            if (!c.IsCollidersActive() || c.ColorOfHair != color || c.GetComponent<MeshRenderer>()!.Shape != shape) continue;
            var alone = true;
            foreach (var other in all)
            {
                if (other != c && other.IsCollidersActive() && Vector3.Distance(other.Transform.Position, c.Transform.Position) < 3f) alone = false;
            }

            if (alone) return c;
        }

        throw new InvalidOperationException($"no shown {shape} pick-up of {color} stands alone on the first level's first stage");
    }

    // How far the drawn pick-up reaches from its spot, across the ground: half its widest side, as scaled.
    private static float DrawnReach(HairCollectable pickup)
    {
        var renderer = pickup.GetComponent<MeshRenderer>()!;
        var size = renderer.Size * pickup.Transform.LossyScale.X;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
    }

    // From a stand three units further out: the hair trails back from the step, away from the pick-up, so only the body can touch it.
    private static void StepUpTo(AutoplaySession session, PlayerMovementController player, HairCollectable pickup, float bearingDegrees, float distance)
    {
        player.Transform.Position = Around(pickup, bearingDegrees, distance + 3f);
        session.RunFrames(60);
        player.Transform.Position = Around(pickup, bearingDegrees, distance);
    }

    private static Vector3 Around(HairCollectable pickup, float bearingDegrees, float distance)
    {
        var a = bearingDegrees * MathF.PI / 180f;
        var spot = pickup.Transform.Position;
        return new Vector3(spot.X + distance * MathF.Sin(a), 0f, spot.Z + distance * MathF.Cos(a));
    }
}
