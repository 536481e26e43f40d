using System.Numerics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;
using Strandbridge.Game.Scissors;
using Strandbridge.Game.Stages;
using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// The lessons after the start, one at a time and each once: collect your colour, long hair crosses bridges,
/// after the first crossing that spare hair climbs higher, and, once a scissor lies in view, that scissors cut
/// your rivals' hair. A lesson goes away when the player does it (the last two after a few seconds), and the
/// settings remember it. The lesson sits low on the screen unless the thumb's stick or the player is there;
/// then it moves up under the HUD.
/// </summary>
public sealed class TutorialStepsController : Component
{
    /// <summary>How often the scene is searched for a scissor on the ground.</summary>
    public const float ScissorLookSeconds = 0.5f;

    /// <summary>How long the lessons that are not done by doing stay up.</summary>
    public const float TimedLessonSeconds = 7f;

    /// <summary>Where the lesson sits: low on the screen, or under the HUD when the thumb or the player is low.</summary>
    public static readonly Vector2 LowAnchor = new(0.5f, 0.88f);

    public static readonly Vector2 HighAnchor = new(0.5f, 0f);

    /// <summary>The high place hangs this many reference pixels below the top, under the HUD and its warning (a two-line lesson included).</summary>
    public const float HighOffset = 268f;

    /// <summary>Pixels kept between the lesson and the player or the stick, in reference pixels.</summary>
    public const float ClearancePixels = 60f;

    /// <summary>A lesson stays where it is for at least this long, so it does not flicker between the two places.</summary>
    public const float StaySeconds = 0.6f;

    public SceneObject? hint;
    public UiText? hintText;

    private bool _started;
    private bool _ended;
    private float _scissorLookTimer;
    private bool _scissorSeen;
    private float _shownFor;
    private float _stayTimer;
    private FloatingJoystick? _stick;

    /// <summary>The lesson on screen now; <see cref="TutorialStep.None"/> when none.</summary>
    public TutorialStep Current { get; private set; }

    /// <summary>Where the lesson sits this frame.</summary>
    public LessonSpot Spot { get; private set; }

    /// <summary>Whether the lesson is in its high place this frame.</summary>
    public bool IsHigh => Spot == LessonSpot.High;

    public static string TextFor(Language language, TutorialStep step) => step switch
    {
        TutorialStep.Collect => GameText.Get(language, TextKey.LessonCollect),
        TutorialStep.Bridges => GameText.Get(language, TextKey.LessonBridges),
        TutorialStep.Scissors => GameText.Get(language, TextKey.LessonScissors),
        TutorialStep.SpareHair => GameText.Get(language, TextKey.LessonSpareHair),
        _ => string.Empty,
    };

    protected override void OnCreate()
    {
        hint?.SetActive(false);
        EventManager.GameStartedEvent.Subscribe(() => _started = true);
        EventManager.OnHairCollected.Subscribe(OnHairCollected);
        EventManager.CharacterEnteredAttachTriggerEvent.Subscribe(OnEnteredBridge);
        // The finish has the tower to watch: no lesson over it.
        EventManager.OnFinishButtonTriggered.Subscribe(() => _ended = true);
        EventManager.WinGame.Subscribe(_ => _ended = true);
        EventManager.LoseGame.Subscribe(() => _ended = true);
    }

    protected override void OnFrame()
    {
        // read like the HUD in a wide window
        if (GetComponent<UiElement>() is { } area) area.ScaleFactor = HudController.ScaleFor(Host.Screen.Width, Host.Screen.Height);
        if (Host.SceneRegistry.Get<ScissorSliderController>() is { IsShown: true }) Complete(TutorialStep.Scissors);
        // The lesson steps aside for the pause panel.
        var next = _started && !_ended && !Time.Paused ? NextStep() : TutorialStep.None;
        if (next != Current)
        {
            Current = next;
            _shownFor = 0f;
            if (hintText != null) hintText.Text = TextFor(GameText.LanguageOf(Host.Preferences), next);
            hint?.SetActive(next != TutorialStep.None);
        }

        if (Current == TutorialStep.None) return;
        _shownFor += Time.DeltaTime;
        // the lessons not done by doing go after a while
        if ((Current == TutorialStep.SpareHair || Current == TutorialStep.Scissors) && _shownFor >= TimedLessonSeconds) Complete(Current);
        Place();
    }

    /// <summary>
    /// Moves the lesson off the stick and the player: low in the middle unless either is there; in a wide window
    /// then low at the side where there is only sea; otherwise up under the HUD.
    /// </summary>
    private void Place()
    {
        var panel = hint?.GetComponent<UiElement>();
        if (panel == null) return;
        _stayTimer -= Time.UnscaledDeltaTime;
        var place = Spot;
        if (_stayTimer <= 0f)
        {
            var wide = Host.Screen.Width > Host.Screen.Height;
            place = LessonSpot.Low;
            if (Covers(panel, place))
            {
                place = wide && !Covers(panel, LessonSpot.LowLeft) ? LessonSpot.LowLeft
                    : wide && !Covers(panel, LessonSpot.LowRight) ? LessonSpot.LowRight
                    : !Covers(panel, LessonSpot.High) ? LessonSpot.High
                    : Spot;
            }
        }

        if (place != Spot) _stayTimer = StaySeconds;
        Spot = place;
        var (anchor, offset) = Where(place);
        panel.Anchor = anchor;
        panel.Offset = offset;
    }

    /// <summary>Where a lesson spot is: an anchor on the window and an offset in reference pixels.</summary>
    public static (Vector2 Anchor, Vector2 Offset) Where(LessonSpot spot) => spot switch
    {
        LessonSpot.High => (HighAnchor, new Vector2(0f, HighOffset)),
        LessonSpot.LowLeft => (new Vector2(0.2f, LowAnchor.Y), Vector2.Zero),
        LessonSpot.LowRight => (new Vector2(0.8f, LowAnchor.Y), Vector2.Zero),
        _ => (LowAnchor, Vector2.Zero),
    };

    // Whether the lesson at this anchor would cover the stick or the player (with room around them).
    private bool Covers(UiElement panel, LessonSpot spot)
    {
        var (anchor, offset) = Where(spot);
        var screen = Host.Screen;
        var scale = panel.Scale;
        var size = panel.Size * scale;
        var centre = new Vector2(anchor.X * screen.Width, anchor.Y * screen.Height) + offset * scale;
        var clearance = ClearancePixels * scale;
        var half = size * 0.5f + new Vector2(clearance, clearance);
        _stick ??= Scene.FindWithTag(Tags.Joystick)?.GetComponent<FloatingJoystick>();
        var stick = _stick;
        if (stick.Exists() && stick.IsVisible && Near(stick.Origin, stick.Radius * stick.Scale, centre, half)) return true;
        var player = Host.SceneRegistry.Get<PlayerMovementController>();
        if (!player.Exists()) return false;
        var feet = player.Transform.Position;
        // the player and a stretch of the way ahead
        return (Host.Cameras.WorldToScreen(feet, out var at) && Near(at, 0f, centre, half))
            || (Host.Cameras.WorldToScreen(feet + new Vector3(0f, 1.8f, 0f), out var head) && Near(head, 0f, centre, half))
            || (Host.Cameras.WorldToScreen(feet + player.Transform.Forward * 3f, out var ahead) && Near(ahead, 0f, centre, half));
    }

    private static bool Near(Vector2 point, float radius, Vector2 centre, Vector2 half) =>
        MathF.Abs(point.X - centre.X) < half.X + radius && MathF.Abs(point.Y - centre.Y) < half.Y + radius;

    /// <summary>The first lesson not yet done whose moment has come.</summary>
    private TutorialStep NextStep()
    {
        var prefs = Host.Preferences;
        if (!GameSettings.IsStepDone(prefs, TutorialStep.Collect)) return TutorialStep.Collect;
        if (!GameSettings.IsStepDone(prefs, TutorialStep.Bridges)) return TutorialStep.Bridges;
        if (!GameSettings.IsStepDone(prefs, TutorialStep.SpareHair) && Host.SceneRegistry.Get<PlayerMovementController>() is { CurrentStageIndex: > 0 }) return TutorialStep.SpareHair;
        if (GameSettings.IsStepDone(prefs, TutorialStep.Scissors)) return TutorialStep.None;
        return ScissorOnGround() ? TutorialStep.Scissors : TutorialStep.None;
    }

    private bool ScissorOnGround()
    {
        if (_scissorSeen) return true;
        _scissorLookTimer -= Time.DeltaTime;
        if (_scissorLookTimer > 0f) return false;
        _scissorLookTimer = ScissorLookSeconds;
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count && !_scissorSeen; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || !o.CompareTag(Tags.Scissor) || o.GetComponent<ScissorController>() == null) continue;
            // Held scissors ride in the characters' hands; only one lying on a stage in view counts.
            var root = o.Transform.Root.SceneObject;
            _scissorSeen = !root.CompareTag(Tags.Player) && !root.CompareTag(Tags.Enemy) && OnScreen(o.Transform.Position);
        }

        return _scissorSeen;
    }

    private bool OnScreen(Vector3 world)
    {
        var screen = Host.Screen;
        return Host.Cameras.WorldToScreen(world, out var at) && at.X >= 0f && at.X <= screen.Width && at.Y >= 0f && at.Y <= screen.Height;
    }

    private void OnHairCollected(HairCollectable collectable, CharacterHairControllerBase collector)
    {
        if (collector is PlayerHairController) Complete(TutorialStep.Collect);
    }

    private void OnEnteredBridge(CharacterHairControllerBase character, Transform target, NextBridgePath bridge)
    {
        if (character is PlayerHairController && HairMeter.IsEnough(character.HairLength, bridge.TotalHairLengthToPass)) Complete(TutorialStep.Bridges);
    }

    private void Complete(TutorialStep step)
    {
        if (!GameSettings.IsStepDone(Host.Preferences, step)) GameSettings.MarkStepDone(Host.Preferences, step);
    }
}
