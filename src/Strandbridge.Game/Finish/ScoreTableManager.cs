using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Core;

namespace Strandbridge.Game.Finish;

/// <summary>
/// The tower of score tables: marks the table reached, picks a prince by the count, asks for the finish camera,
/// blinks the table, brings the prince down and raises the win with the count.
/// </summary>
public sealed class ScoreTableManager : Component
{
    /// <summary>Metres of hair one table of the tower stands for.</summary>
    public const int MetresPerTable = 5;

    private static readonly Color Green = new(0f, 1f, 0f, 1f);

#pragma warning disable IDE1006 // set by the level data
    public Transform? princeTargetMovePos;
    public AnimationController? level1Prince;
    public AnimationController? level2Prince;
    public AnimationController? level3Prince;
    public AnimationController? level4Prince;
    public AnimationController? level5Prince;
    public int level1PrinceIndex;
    public int level2PrinceIndex;
    public int level3PrinceIndex;
    public int level4PrinceIndex;
    public int level5PrinceIndex;
#pragma warning restore IDE1006

    private Renderer[] _scoreTables = Array.Empty<Renderer>();
    private Color _defColor;
    private Transform? _lastReachedScoreTable;
    private Vector3 _targetScoreTablePosition;
    private Vector3 _targetScoreTableScale;
    private int _scoreTableCount;
    private bool _isActivated;

    /// <summary>The one in the current host's scene; the scene registry forgets it when the scene unloads.</summary>
    public static ScoreTableManager? Instance => HostScope.SceneInstance<ScoreTableManager>();

    public IReadOnlyList<Renderer> ScoreTables => _scoreTables;

    /// <summary>
    /// The distance table <paramref name="count"/> (1 the lowest) stands for: the one number behind the tower's
    /// labels and the win panel's hair meter, so the table reached and the metres shown always agree.
    /// </summary>
    public static int MetresAt(int count) => (count - 1) * MetresPerTable;

    public bool IsActivated => _isActivated;

    public int ScoreTableCount => _scoreTableCount;

    protected override void OnCreate()
    {
        Host.SceneRegistry.Set(this);
        _targetScoreTablePosition = new Vector3(0f, 5.6f, _targetScoreTablePosition.Z);
        _targetScoreTableScale = new Vector3(1f, 5.7f, 1f);
        _scoreTables = SceneObject.GetComponentsInChildren<Renderer>().ToArray();
        _defColor = _scoreTables[0].Materials[0].Color;
    }

    protected override void OnBegin() => EventManager.ActivateScoreTable.Subscribe(ActivateScoreTable);

    public void ActivateScoreTable(int scoreTableCount)
    {
        if (_isActivated) return;
        _scoreTableCount = scoreTableCount;
        _isActivated = true;

        var table = _scoreTables[scoreTableCount - 1];
        _lastReachedScoreTable = table.Transform;
        _targetScoreTablePosition.Z = _lastReachedScoreTable.LocalPosition.Z;
        _lastReachedScoreTable.LocalPosition = _targetScoreTablePosition;
        _lastReachedScoreTable.LocalScale = _targetScoreTableScale;

        var prince = ChoosePrince(scoreTableCount);
        EventManager.ShowFinishCamera.Raise(_lastReachedScoreTable, prince.Transform);

        var material = table.OwnMaterial;
        Tweens.Color(table.SceneObject, () => material.Color, c => material.Color = c, Green, 0.2f).SetEase(Ease.Linear).SetDelay(1f)
            .OnComplete(() => Tweens.Color(table.SceneObject, () => material.Color, c => material.Color = c, _defColor, 0.1f).SetEase(Ease.Linear)
                .OnComplete(() => Tweens.Color(table.SceneObject, () => material.Color, c => material.Color = c, Green, 0.15f).SetEase(Ease.Linear)
                    .OnComplete(() => MovePrinceToPlayer(prince))));
    }

    /// <summary>The prince for a count: the highest of princes 5 to 2 whose threshold the count reaches, else prince 1.</summary>
    public AnimationController ChoosePrince(int count)
    {
        if (level5PrinceIndex <= count && level5Prince != null) return level5Prince;
        if (level4PrinceIndex <= count && level4Prince != null) return level4Prince;
        if (level3PrinceIndex <= count && level3Prince != null) return level3Prince;
        if (level2PrinceIndex <= count && level2Prince != null) return level2Prince;
        return level1Prince ?? throw new InvalidOperationException("The tower has no prince 1.");
    }

    public void MovePrinceToPlayer(AnimationController prince)
    {
        var t = prince.Transform;
        prince.Play("StartClimbing");
        var playHangToCrouchAnimTimer = 0f;
        var animPlayed = false;
        var target = princeTargetMovePos ?? throw new InvalidOperationException("The tower has no prince target.");

        var startX = t.Position.X;
        Tweens.Float(t.SceneObject, () => t.Position.X, x => t.Position = t.Position with { X = x }, startX + 0.9f, 0.3f).SetEase(Ease.OutSine);
        Tweens.Float(t.SceneObject, () => t.Position.Y, y => t.Position = t.Position with { Y = y }, target.Position.Y, 5f)
            .SetEase(Ease.Linear).SetDelay(1.2f)
            .OnUpdate(() =>
            {
                if (animPlayed) return;
                playHangToCrouchAnimTimer += Time.DeltaTime;
                if (playHangToCrouchAnimTimer < 3.7f) return;
                prince.CrossFade("HangToCrouch", 0.1f);
                animPlayed = true;
                playHangToCrouchAnimTimer = 0f;
                t.Rotation = target.Rotation;
            })
            .OnComplete(() =>
            {
                t.Position = target.Position;
                StartRoutine(CallWinEvent());
            });
        Tweens.Rotation(t.SceneObject, () => t.LocalRotation, q => t.LocalRotation = q, MathUtil.FromEulerDegrees(-90f, 0f, 180f), 0.5f)
            .SetEase(Ease.Linear).SetDelay(0.2f);
    }

    /// <summary>The parent of the reached table; the player's hair is pinned there at the finish.</summary>
    public Transform GetLastScoreTableTransform() =>
        _lastReachedScoreTable?.Parent ?? throw new InvalidOperationException("No score table has been reached yet.");

    private IEnumerator CallWinEvent()
    {
        yield return new WaitSeconds(2.8f);
        EventManager.WinGame.Raise(_scoreTableCount);
    }
}
