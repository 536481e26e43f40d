using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Engine.Cameras;

/// <summary>
/// The main camera. Each frame (after animation, in unscaled time so slow motion does not stall a blend) it
/// moves every active <see cref="VirtualCamera"/>, picks the one of highest priority (ties: most recently
/// activated) and shows it; when that changes it blends from the view shown so far to the new camera over
/// <see cref="BlendTime"/> with <see cref="BlendEase"/>. The first camera, and any while
/// <see cref="BlendTime"/> is 0, is cut to. <see cref="Position"/>, <see cref="Rotation"/> and
/// <see cref="FieldOfView"/> are what the renderer draws with (shake included); <see cref="WorldToScreen"/>
/// and <see cref="ScreenToWorldRay"/> use the same perspective: vertical field of view, aspect of
/// <c>Host.Screen</c>, +x to the right of the screen, screen y growing downward.
/// </summary>
public sealed class CameraBrain
{
    /// <summary>The view when no virtual camera is active: behind and above the origin, looking at it.</summary>
    public static readonly CameraPose DefaultPose = new(new Vector3(0f, 10f, -10f), MathUtil.LookRotation(new Vector3(0f, -10f, 10f), Vector3.UnitY), 60f);

    private const float NearPlane = 0.05f;

    private readonly GameHost _host;
    private readonly List<VirtualCamera?> _cameras = new();
    private long _activations;
    private bool _updating;
    private bool _needsCompact;

    private VirtualCamera? _live;
    private VirtualCamera? _blendFromCamera;
    private CameraPose _blendFromPose;
    private float _blendElapsed;
    private float _blendTimeScale = 1f;
    private bool _blending;
    private CameraPose _unshaken = DefaultPose;

    internal CameraBrain(GameHost host) => _host = host;

    internal GameHost Host => _host;

    /// <summary>Seconds of a blend to a newly shown camera; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.8f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Stretches every blend (2: twice as slow, for players who asked for less motion); 1 leaves them be.</summary>
    public float BlendTimeScale
    {
        get => _blendTimeScale;
        set => _blendTimeScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float ScaledBlendTime => BlendTime * _blendTimeScale;

    /// <summary>The camera shown (or being blended to); null when none is active.</summary>
    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>0 to 1 through the current blend (1 when none runs), before easing.</summary>
    public float BlendProgress => _blending && BlendTime > 0f ? Math.Clamp(_blendElapsed / ScaledBlendTime, 0f, 1f) : 1f;

    /// <summary>The view drawn this frame, shake included.</summary>
    public CameraPose Pose { get; private set; } = DefaultPose;

    public Vector3 Position => Pose.Position;

    public Quaternion Rotation => Pose.Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView => Pose.FieldOfView;

    public Vector3 Forward => Pose.Forward;

    public CameraShake Shaker { get; } = new();

    public int CameraCount => _cameras.Count;

    /// <summary>A short jiggle of the view (the desktop's haptic pulses).</summary>
    public void Shake(float strength, float seconds) => Shaker.Shake(strength, seconds);

    /// <summary>
    /// The shake for a haptic pulse of the given strength (0.3 light, 1 success, as the haptics report them):
    /// a light pulse is small and short, a success pulse larger and longer.
    /// </summary>
    public void ShakeForPulse(float strength) => Shaker.Shake(strength, 0.1f + 0.25f * Math.Clamp(strength, 0f, 1f));

    /// <summary>Called by the host each frame with the unscaled frame time.</summary>
    public void Update(float dt)
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam == null) continue;
                try
                {
                    cam.UpdatePose(dt);
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e);
                }
            }
        }
        finally
        {
            _updating = false;
        }

        if (_needsCompact)
        {
            _cameras.RemoveAll(static c => c == null);
            _needsCompact = false;
        }

        var best = PickBest();
        if (best != _live)
        {
            if (best != null && _live != null && BlendTime > 0f) StartBlend();
            else _blending = false;
            _live = best;
        }

        if (_live != null)
        {
            var target = _live.State;
            if (_blending)
            {
                _blendElapsed += float.IsFinite(dt) && dt > 0f ? dt : 0f;
                var from = _blendFromCamera != null && _blendFromCamera.IsActiveAndEnabled ? _blendFromCamera.State : _blendFromPose;
                var t = BlendTime > 0f ? _blendElapsed / ScaledBlendTime : 1f;
                if (t >= 1f)
                {
                    _blending = false;
                    _blendFromCamera = null;
                    _unshaken = target;
                }
                else
                {
                    _unshaken = CameraPose.Lerp(from, target, Eases.Evaluate(BlendEase, t));
                }
            }
            else
            {
                _unshaken = target;
            }
        }

        Shaker.Update(dt);
        var offset = Shaker.Offset;
        Pose = offset == Vector2.Zero
            ? _unshaken
            : _unshaken with { Position = _unshaken.Position + _unshaken.Right * offset.X + _unshaken.Up * offset.Y };
    }

    /// <summary>
    /// Projects a world point to window pixels (origin top-left, y down). False when the point is behind the
    /// camera (or on its plane) or not a finite point; the pixels are then NaN.
    /// </summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screenPixels)
    {
        var pose = Pose;
        var local = Vector3.Transform(world - pose.Position, Quaternion.Inverse(pose.Rotation));
        var (width, height) = ScreenSize();
        if (!(local.Z > 1e-6f))
        {
            screenPixels = new Vector2(float.NaN, float.NaN);
            return false;
        }

        var f = 1f / PortableMath.Tan(pose.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = width / height;
        var ndcX = local.X * f / (aspect * local.Z);
        var ndcY = local.Y * f / local.Z;
        screenPixels = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        return true;
    }

    /// <summary>The ray from the camera through a window pixel: origin on the near plane, unit direction.</summary>
    public void ScreenToWorldRay(Vector2 screenPixels, out Vector3 origin, out Vector3 direction)
    {
        var pose = Pose;
        var (width, height) = ScreenSize();
        var f = 1f / PortableMath.Tan(pose.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = width / height;
        var ndcX = screenPixels.X / width * 2f - 1f;
        var ndcY = 1f - screenPixels.Y / height * 2f;
        var local = new Vector3(ndcX * aspect / f, ndcY / f, 1f);
        direction = Vector3.Normalize(Vector3.Transform(local, pose.Rotation));
        origin = pose.Position + direction * (NearPlane / Vector3.Normalize(local).Z);
    }

    internal long Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        return ++_activations;
    }

    internal void Unregister(VirtualCamera camera)
    {
        var index = _cameras.IndexOf(camera);
        if (index < 0) return;
        if (_updating)
        {
            _cameras[index] = null;
            _needsCompact = true;
        }
        else
        {
            _cameras.RemoveAt(index);
        }
    }

    internal void Clear()
    {
        _cameras.Clear();
        _live = null;
        _blendFromCamera = null;
        _blending = false;
        _needsCompact = false;
        _unshaken = DefaultPose;
        Pose = DefaultPose;
        Shaker.Stop();
    }

    private void StartBlend()
    {
        // Interrupting a blend freezes the mixed view as the new source; otherwise the old camera keeps moving.
        if (_blending)
        {
            _blendFromCamera = null;
            _blendFromPose = _unshaken;
        }
        else
        {
            _blendFromCamera = _live;
            _blendFromPose = _unshaken;
        }

        _blendElapsed = 0f;
        _blending = true;
    }

    private VirtualCamera? PickBest()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder)) best = c;
        }

        return best;
    }

    private (float Width, float Height) ScreenSize()
    {
        var w = _host.Screen.Width > 0 ? _host.Screen.Width : 1;
        var h = _host.Screen.Height > 0 ? _host.Screen.Height : 1;
        return (w, h);
    }
}
