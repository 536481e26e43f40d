/*
 * Builds characters from the shared template in a headless game fixture and checks the result from
 * three sides: the components and links on the object, the size of the drawn figure, and a whole
 * walk through a real level. The first two tests instantiate the template directly, while the
 * third wraps it in a level template that a level manager builds, then steers it with scripted
 * touch input. Objects are captured from inside the build callbacks, so they can be used only once
 * the fixture has built the scene. Time moves only when a test asks the fixture for frames or
 * seconds.
 */
using System.Numerics;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Content.Characters;
using Strandbridge.Game.Content.Collectables;
using Strandbridge.Game.Content.Hair;
using Strandbridge.Game.Content.Stages;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Rivals;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Tests.Support;
using J = Strandbridge.Game.Content.Characters.CharacterJoints;

namespace Strandbridge.Game.Tests.Characters;

public class CharacterTemplateTests
{
    /// <summary>
    /// Screen position of the first touch; drags are given relative to it, so only the offset
    /// steers.
    /// </summary>
    private static readonly Vector2 Finger = new(270f, 700f);

    [Theory]
    [InlineData(true, Tags.Player, Layers.Player)]
    [InlineData(false, Tags.Enemy, Layers.Enemy)]
    public void One_recipe_makes_the_player_and_a_rival(bool isPlayer, string tag, int layer)
    {
        using var f = new GameFixture();
        SceneObject character = null!;
        f.Build(scene => character = scene.Instantiate(CharacterTemplates.Create(isPlayer, HairPalette.Create(), HairStrandTemplates.Strand())));

        Assert.Equal(tag, character.Tag);
        Assert.Equal(layer, character.Layer);
        var movement = character.GetComponent<CharacterMovementControllerBase>()!;
        // The lookup goes through the base class, so it finds whichever subclass the recipe added.
        // Comparing with isPlayer also proves the reverse: the rival row fails if a player
        // controller is found.
        Assert.Equal(isPlayer, movement is PlayerMovementController);
        Assert.Equal(!isPlayer, movement is EnemyMovementController);
        Assert.Equal(isPlayer, character.GetComponent<CharacterAnimationControllerBase>() is PlayerAnimationController);
        Assert.Equal(isPlayer, character.GetComponent<CharacterHairControllerBase>() is PlayerHairController);
        Assert.NotNull(character.GetComponent<Rigidbody>());
        var capsule = character.GetComponent<CapsuleCollider>()!;
        Assert.False(capsule.IsTrigger);
        Assert.Equal(CharacterTemplates.Height, capsule.Bounds.Max.Y - capsule.Bounds.Min.Y, 3);

        Assert.NotNull(movement.HeldScissor);
        // The scissor is already attached but inactive, which is why the size test has to search
        // inactive parents to leave it out.
        Assert.False(movement.HeldScissor!.IsActive());
        Assert.NotNull(movement.speedParticle);
        var animation = movement.characterAnimatorController!;
        Assert.NotNull(animation.rightHandIK);
        Assert.NotNull(animation.leftHandIK);
        // Identity matters here: a controller wired to another animation instance would pass a
        // null check yet move the wrong figure.
        Assert.Same(character.GetComponentInChildren<AnimationController>(), animation.animationController);

        var hair = character.GetComponent<CharacterHairControllerBase>()!;
        Assert.True(hair.hairStartTarget!.IsChildOf(character.Transform));
        Assert.IsType<MeshRenderer>(hair.characterRenderer);
        Assert.NotNull(hair.hairPartTemplate);
    }

    [Fact]
    public void The_figure_is_about_one_point_eight_tall_with_a_head_a_third_of_it()
    {
        using var f = new GameFixture();
        SceneObject character = null!;
        f.Build(scene => character = scene.Instantiate(CharacterTemplates.Create(true, HairPalette.Create(), HairStrandTemplates.Strand())));
        f.Frames(2);

        var renderers = character.GetComponentsInChildren<MeshRenderer>();
        // The extremes start inverted so the first renderer replaces both. With no renderer at all
        // the height becomes negative infinity and the range check fails.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in renderers)
        {
            // Scissor parts would stretch the measured height, and the held scissor is inactive,
            // so the parent search must include inactive objects.
            if (r.SceneObject.GetComponentInParent<ScissorController>(includeInactive: true) != null) continue;
            var p = r.Transform.Position;
            // Half the local height times the world scale, ignoring rotation: a part 0.6 tall at
            // scale 1 centred on y 1.5 covers 1.2 to 1.8.
            var half = r.Size.Y * 0.5f * r.Transform.LossyScale.Y;
            top = MathF.Max(top, p.Y + half);
            bottom = MathF.Min(bottom, p.Y - half);
        }

        Assert.InRange(top - bottom, 1.7f, 1.9f);
        Assert.InRange(bottom, -0.05f, 0.05f);
        var face = character.Transform.Find("Face")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.InRange(face.Size.Y / (top - bottom), 0.3f, 0.37f);
    }

    [Fact]
    public void A_scripted_finger_walks_the_player_across_an_empty_stage_and_stops()
    {
        using var f = new GameFixture();
        PlayerMovementController player = null!;
        // The player variable is filled when the level is built from this template, so it stays
        // null until the fixture has run.
        var template = new Template("Empty stage", (scene, parent) =>
        {
            var root = scene.CreateObject("Level", parent);
            var stage = scene.Instantiate(StageFloorTemplates.Create(10f, 30f), root.Transform);
            stage.Transform.Position = new Vector3(0f, 0f, 12f);
            player = scene.Instantiate(CharacterTemplates.Create(true, HairPalette.Create(), HairStrandTemplates.Strand()), root.Transform)
                .GetComponent<PlayerMovementController>()!;

            // One free bridge, so the walk is not cut short by the lose countdown.
            var bridges = scene.CreateObject("Bridges", root.Transform);
            var bridge = scene.Instantiate(BridgeTemplates.Create(1f), bridges.Transform);
            bridge.Transform.Position = new Vector3(0f, 0f, 40f);
            scene.CreateObject("Registry", root.Transform).AddComponent<BridgePathsManager>().nextBridgePaths = new[] { bridges.Transform };
            scene.CreateObject("Collectables", root.Transform).AddComponent<CollectableGetterManager>();
            var stick = scene.CreateObject("Joystick", root.Transform);
            stick.Tag = Tags.Joystick;
            stick.AddComponent<FloatingJoystick>();
            return root;
        });
        // The pink given here is the level's hair colour, and the player's hair must report it
        // below.
        f.Build(scene => scene.CreateObject("Level manager").AddComponent<LevelManager>().gameData =
            new GameData(new[] { new LevelData(template, HairColors.Pink, "Empty stage") }));
        f.Frames(2);
        var hair = player.hairControllerBase!;
        Assert.Equal(7, hair.HairPartControllers.Length);
        Assert.Equal(HairColors.Pink, hair.hairColorType);
        var animator = player.characterAnimatorController!.animationController!;
        var root = player.Transform;
        var footL = root.Find(J.Names[J.FootL])!;
        var footR = root.Find(J.Names[J.FootR])!;

        // Standing: the feet side by side.
        f.RunSeconds(0.5f);
        // Measuring in the root's local space leaves only the pose, so neither the walk nor the
        // heading affects the gap.
        Assert.True(MathF.Abs(root.InverseTransformPoint(footL.Position).Z - root.InverseTransformPoint(footR.Position).Z) < 0.05f);

        var script = f.Headless.Script;
        // The press gets a frame of its own before the drag, so the stick has a resting point to
        // measure from. The drag of -150 goes up the screen, which is forward.
        script.Press(Finger);
        f.Frames(1);
        script.DragTo(Finger + new Vector2(0f, -150f));

        // Running: the feet pass each other again and again, a good stride apart.
        var crossings = 0;
        var widest = 0f;
        var lastSign = 0;
        Assert.True(f.RunUntil(() =>
        {
            var gap = root.InverseTransformPoint(footL.Position).Z - root.InverseTransformPoint(footR.Position).Z;
            widest = MathF.Max(widest, MathF.Abs(gap));
            // Gaps under 0.05 keep the previous sign, so jitter around zero is not counted. Gaps
            // of 0.2, 0.03, -0.02 and -0.3 give signs 1, 1, 1 and -1, which is one crossing.
            var sign = MathF.Abs(gap) < 0.05f ? lastSign : Math.Sign(gap);
            // A lastSign of zero means no clear stride has been seen yet, so the first step out of
            // the standing pose does not count.
            if (lastSign != 0 && sign != lastSign) crossings++;
            lastSign = sign;
            return root.Position.Z > 20f;
        }, 6f));

        // The run ends at the first check past 20, so the overshoot is one step at most and must
        // stay under 1.
        Assert.InRange(root.Position.Z, 20f, 21f);
        Assert.Equal(0f, root.Position.X, 2);
        Assert.True(crossings >= 4, $"the feet crossed {crossings} times");
        Assert.True(widest > 0.4f, $"widest stride {widest}");
        Assert.True(animator.GetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey) > 0.95f);

        // The hair trails behind the head.
        var tip = hair.HairPartControllers[3].GetPathSmoother!.GetPointAt(1f);
        Assert.True(tip.Z < root.Position.Z - 1f, $"tip at {tip}, player at {root.Position}");

        script.Release();
        f.Frames(1);
        // Taken one frame after the release, so the stop may use that frame; the exact comparison
        // after another second then rules out drift.
        var stopped = root.Position;
        f.RunSeconds(1f);
        Assert.IsType<CharacterMovementIdleState>(player.currentState);
        Assert.Equal(stopped, root.Position);
        Assert.True(animator.GetFloat(CharacterAnimationControllerBase.MovementMagnitudeKey) < 0.2f);
        // Both counters cover the entire run, so a problem that was only logged still fails the
        // test.
        Assert.Equal(0, f.Host.Log.ExceptionCount);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }
}
