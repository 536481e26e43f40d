using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.Core;
using Strandbridge.Game.Hair;

using Strandbridge.Game.Text;

namespace Strandbridge.Game.GameFlow;

/// <summary>
/// Small answers to what the player does: a "+1" in the player's colour rising from the head at each pick-up,
/// and "Too short!" with a low sound when a bridge pulls the player back.
/// </summary>
public sealed class FeedbackController : Component
{
    public const string PlusOneText = "+1";
    public const float PlusOneSeconds = 0.8f;
    public const float PlusOneRise = 1.4f;
    public const float PlusOneHeight = 2.3f;
    public const float TooShortSeconds = 1.6f;

    /// <summary>The pop's white rim at full strength.</summary>
    public const float RimAlpha = 0.95f;

    /// <summary>Reused in turn, so a quick run of pick-ups shows overlapping pops without making new objects.</summary>
    public WorldLabel[] plusOnes = Array.Empty<WorldLabel>();
    public UiText? tooShort;

    private float[] _ages = Array.Empty<float>();
    private int _next;
    private float _tooShortTimer;
    private PlayerMovementController? _player;

    /// <summary>Seconds "Too short!" stays up from now; 0 when it is down.</summary>
    public float TooShortTimeLeft => _tooShortTimer;

    protected override void OnCreate()
    {
        _ages = new float[plusOnes.Length];
        Array.Fill(_ages, float.PositiveInfinity);
        for (var i = 0; i < plusOnes.Length; i++) plusOnes[i].SceneObject.SetActive(false);
        tooShort?.SceneObject.SetActive(false);
        EventManager.LevelInitialized.Subscribe(OnLevelInitialized);
        EventManager.OnHairCollected.Subscribe(OnHairCollected);
    }

    protected override void OnBegin()
    {
        if (LevelManager.IsLevelInitialized && _player == null) OnLevelInitialized();
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < plusOnes.Length; i++)
        {
            if (_ages[i] > PlusOneSeconds) continue;
            _ages[i] += dt;
            var label = plusOnes[i];
            if (_ages[i] > PlusOneSeconds)
            {
                label.SceneObject.SetActive(false);
                continue;
            }

            // The pop rides along with the head and rises by its offset.
            if (_player.Exists()) label.Transform.Position = _player!.Transform.Position;
            var t = _ages[i] / PlusOneSeconds;
            label.Offset = new Vector3(0f, PlusOneHeight + PlusOneRise * (1f - (1f - t) * (1f - t)), 0f);
            // Fill and rim fade together, so the pop fades as one.
            var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            label.Color = label.Color.WithAlpha(fade);
            label.OutlineColor = label.OutlineColor.WithAlpha(RimAlpha * fade);
        }

        if (_tooShortTimer <= 0f) return;
        _tooShortTimer -= dt;
        if (tooShort == null) return;
        if (_tooShortTimer <= 0f) tooShort.SceneObject.SetActive(false);
        else tooShort.Alpha = MathF.Min(1f, _tooShortTimer / 0.3f);
    }

    protected override void OnRemoved()
    {
        if (_player != null) _player.PullBackStarted -= OnPullBack;
    }

    private void OnLevelInitialized()
    {
        if (_player != null) _player.PullBackStarted -= OnPullBack;
        _player = Host.SceneRegistry.Get<PlayerMovementController>();
        if (_player != null) _player.PullBackStarted += OnPullBack;
    }

    private void OnHairCollected(HairCollectable collectable, CharacterHairControllerBase collector)
    {
        if (collector is not PlayerHairController || plusOnes.Length == 0) return;
        var index = _next;
        _next = (_next + 1) % plusOnes.Length;
        var label = plusOnes[index];
        label.Transform.Position = collector.Transform.Position;
        label.Text = PlusOneText;
        label.Color = collector.hairColor.WithAlpha(1f);
        label.OutlineColor = label.OutlineColor.WithAlpha(RimAlpha);
        label.Offset = new Vector3(0f, PlusOneHeight, 0f);
        label.SceneObject.SetActive(true);
        _ages[index] = 0f;
    }

    private void OnPullBack()
    {
        _tooShortTimer = TooShortSeconds;
        Host.Sounds.Play(GameSound.TooShort);
        if (tooShort == null) return;
        tooShort.Text = GameText.Get(Host.Preferences, TextKey.TooShort);
        tooShort.Alpha = 1f;
        tooShort.SceneObject.SetActive(true);
    }
}
