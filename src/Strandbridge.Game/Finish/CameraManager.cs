using System.Collections;
using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Finish;

/// <summary>
/// Switches between the game, bridge, finish and prince cameras by priority, widens the game camera as the
/// player's hair grows, and plays the guillotine zoom with slow motion.
/// </summary>
public sealed class CameraManager : Component
{
    public const float MinFov = 35f;
    public const float MaxFov = 60f;

    public VirtualCamera? gameCam;
    public VirtualCamera? bridgeCam;
    public VirtualCamera? finishCam;
    public VirtualCamera? princeCam;

    private float _bridgeCamFov;
    /// <summary>
    /// Set by the first finish request and not reset here, so later requests are ignored.
    /// </summary>
    private bool _isFinishCameraLookedScoreTable;
    private ValueTween<float>? _fovTween;

    /// <summary>Widenings that overlap the last one: pick-ups taken within 0.2 s of each other.</summary>
    public const int SpareFovTweens = 4;

    private ValueTween<float>?[] _spareFovTweens = Array.Empty<ValueTween<float>?>();

    public float BridgeCamFov => _bridgeCamFov;

    /// <summary>In a wide window the finish camera looks this much narrower (as a share of the tangent).</summary>
    public const float WideFinishZoom = 0.55f;

    /// <summary>
    /// The finish camera's field of view for a window: as set in a tall one; narrower in a wide one, where the
    /// same height of view left the tower a thin column in a window of sky.
    /// </summary>
    public static float FinishFieldOfViewFor(float fieldOfView, int width, int height)
    {
        if (width <= height || height <= 0) return fieldOfView;
        var half = PortableMath.Atan(PortableMath.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f) * WideFinishZoom);
        return half * 2f * MathUtil.Rad2Deg;
    }

    protected override void OnBegin()
    {
        princeCam!.Priority = 0;
        finishCam!.Priority = 0;
        bridgeCam!.Priority = 0;
        gameCam!.Priority = 1;
        _bridgeCamFov = bridgeCam.FieldOfView;

        EventManager.ShowGameCamera.Subscribe(OnShowGameCamera);
        EventManager.ShowBridgeCamera.Subscribe(OnShowBridgeCamera);
        EventManager.ShowFinishCamera.Subscribe(OnShowFinishCamera);
        EventManager.ShowGulliotineCutCam.Subscribe(ShowGulliotineCutCam);
        EventManager.IncreaseGameCamFovWithHairCount.Subscribe(OnIncreaseGameCamFovWithHairCount);

        var cam = gameCam;
        _spareFovTweens = new ValueTween<float>?[SpareFovTweens];
        for (var i = 0; i < _spareFovTweens.Length; i++)
        {
            var tween = TweenRunner.MakeFloat(cam.SceneObject, () => cam.FieldOfView, v => cam.FieldOfView = v, 0f, 0.2f);
            tween.SetEase(Ease.OutSine);
            _spareFovTweens[i] = tween;
        }
    }

    public void OnShowGameCamera()
    {
        finishCam!.Priority = 0;
        bridgeCam!.Priority = 0;
        gameCam!.Priority = 1;
    }

    public void OnShowBridgeCamera(Vector3 pos)
    {
        finishCam!.Priority = 0;
        gameCam!.Priority = 0;
        // The camera is moved before its priority is raised, so it is in place when it takes over.
        bridgeCam!.Transform.Position = pos;
        bridgeCam.Priority = 1;
    }

    public void OnShowFinishCamera(Transform scoreTableTransform, Transform princeTransform)
    {
        if (_isFinishCameraLookedScoreTable) return;
        bridgeCam!.Priority = 0;
        gameCam!.Priority = 0;
        finishCam!.Transform.Position = scoreTableTransform.Position + new Vector3(0f, 0f, -16f);
        finishCam.FieldOfView = FinishFieldOfViewFor(finishCam.FieldOfView, Host.Screen.Width, Host.Screen.Height);
        finishCam.LookAt = scoreTableTransform;
        finishCam.Priority = 1;
        _isFinishCameraLookedScoreTable = true;
        StartRoutine(LookAtFinishCamToPrince(princeTransform));
    }

    public void ShowGulliotineCutCam()
    {
        var cam = bridgeCam!;
        Tweens.Float(cam.SceneObject, () => cam.FieldOfView, v => cam.FieldOfView = v, 15f, 0.4f).SetEase(Ease.OutSine)
            .OnComplete(() => Tweens.Float(cam.SceneObject, () => cam.FieldOfView, v => cam.FieldOfView = v, _bridgeCamFov, 0.3f)
                .SetEase(Ease.InSine).SetDelay(1f)
                .OnComplete(() =>
                {
                    cam.FieldOfView = _bridgeCamFov;
                    EventManager.ShowGameCamera.Raise();
                }));
        Host.SceneRegistry.Require<TimeManager>().DoSlowmotion(0.02f, 2f);
    }

    public void OnIncreaseGameCamFovWithHairCount(float increaseAmount)
    {
        var cam = gameCam!;
        var target = Math.Clamp(cam.FieldOfView + increaseAmount, MinFov, MaxFov);
        // Every pick-up widens the view: one tween is played again, and a pick-up within the 0.2 s of the last
        // one gets one of its own, from a few kept for that.
        if (_fovTween is { IsQueued: false } && ReferenceEquals(_fovTween.Target, cam.SceneObject))
        {
            Tweens.Add(_fovTween.RewindTo(target));
            return;
        }

        for (var i = 0; i < _spareFovTweens.Length; i++)
        {
            var spare = _spareFovTweens[i];
            if (spare is not { IsQueued: false } || !ReferenceEquals(spare.Target, cam.SceneObject)) continue;
            Tweens.Add(spare.RewindTo(target));
            if (_fovTween is not { IsQueued: true }) _fovTween = spare;
            return;
        }

        var tween = Tweens.Float(cam.SceneObject, () => cam.FieldOfView, v => cam.FieldOfView = v, target, 0.2f);
        tween.SetEase(Ease.OutSine);
        if (_fovTween is not { IsQueued: true }) _fovTween = tween;
    }

    private IEnumerator LookAtFinishCamToPrince(Transform princeTransform)
    {
        // Leaves the finish camera on the score table for 2 s before the prince is shown.
        yield return new WaitSeconds(2f);
        princeCam!.Transform.Position = princeTransform.Position + new Vector3(0f, 0f, -9f);
        princeCam.Follow = princeTransform;
        princeCam.LookAt = princeTransform;
        bridgeCam!.Priority = 0;
        gameCam!.Priority = 0;
        finishCam!.Priority = 0;
        princeCam.Priority = 1;
    }
}
