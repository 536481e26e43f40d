using System.Numerics;
using Strandbridge.Engine;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Characters;
using Strandbridge.Game.Collectables;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Finish;

/// <summary>
/// Places the game camera so the player, the nearest pick-ups of the player's colour and the free bridges of
/// the player's stage are all on screen: a fixed downward look that never turns (no roll, no swing when the
/// player runs sideways), moved back and up along that look until everything fits the window's shape at the
/// camera's own field of view (which the hair widens). Only the position moves, smoothly.
/// </summary>
public sealed class GameCameraFramer : Component
{
    /// <summary>Pick-ups of the player's colour framed with the player, nearest first.</summary>
    public const int PickupsFramed = 3;

    public VirtualCamera? cam;
    public Transform? player;

    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = 41f;

    /// <summary>The closest the camera comes to the framed middle, in world units.</summary>
    public float minDistance = 15f;

    /// <summary>The furthest it pulls back, so the player never shrinks to a dot.</summary>
    public float maxDistance = 62f;

    /// <summary>World units kept around every framed point.</summary>
    public float margin = 1.6f;

    /// <summary>Share of the view's height the HUD takes at the top; nothing framed goes under it.</summary>
    public float topShare = 0.17f;

    /// <summary>The same in a wide window, where the HUD is drawn larger than the window's fit.</summary>
    public float wideTopShare = 0.22f;

    /// <summary>Share of the view's height kept clear at the bottom (the lessons, the thumb).</summary>
    public float bottomShare = 0.12f;

    /// <summary>Share of the view's width kept clear on each side (signs stand over the entries).</summary>
    public float sideShare = 0.06f;

    /// <summary>Seconds to close most of the way to the new place.</summary>
    public float damping = 0.3f;

    // the player, every bridge of a crowded stage and the nearest pick-ups, without growing
    private readonly List<Vector3> _points = new(64);
    private bool _pickupsListed;
    private readonly Dictionary<int, HairCollectable[]> _pickupsByStage = new();
    private readonly Vector3[] _nearest = new Vector3[PickupsFramed];
    private readonly float[] _nearestDistance = new float[PickupsFramed];
    private bool _placed;
    private bool _lost;
    private bool _riding;
    private float _pitchNow = float.NaN;

    /// <summary>
    /// Degrees the camera looks down on the ride up the tower: flatter, so the lift under the player does not
    /// stand between the camera and the tower's heights.
    /// </summary>
    public float ridePitch = 16f;

    /// <summary>The turn of the camera: a look down by the pitch of the moment, straight along +z, never rolled.</summary>
    public Quaternion Look => PortableMath.CreateFromAxisAngle(Vector3.UnitX, (float.IsNaN(_pitchNow) ? pitch : _pitchNow) * MathUtil.Deg2Rad);

    /// <summary>Where the camera is heading this frame.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>Share of the view's height the lose panel takes at the bottom; the player is framed above it.</summary>
    public float losePanelShare = 0.5f;

    /// <summary>Puts the camera on its framing at once (a level start, a cut).</summary>
    public void Snap() => _placed = false;

    protected override void OnBegin()
    {
        GameFlow.EventManager.LoseGame.Subscribe(OnLoseGame);
        GameFlow.EventManager.OnFinishButtonTriggered.Subscribe(OnFinishRide);
    }

    // After a loss only the player is framed, close and above the panel, so the loser is seen.
    private void OnLoseGame() => _lost = true;

    // On the ride to the finish the stage behind is done with: the camera stays with the player alone.
    private void OnFinishRide() => _riding = true;

    protected override void OnFrame()
    {
        if (cam == null || !player.Exists()) return;
        if (!_pickupsListed && LevelManager.IsLevelInitialized) ListPickups();
        CollectPoints();
        var screen = Host.Screen;
        var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 0.5625f;
        var dt = Time.UnscaledDeltaTime;
        var wantedPitch = _riding ? ridePitch : pitch;
        // the pitch eases over to the ride's like the position does; the yaw and roll stay 0 throughout
        _pitchNow = float.IsNaN(_pitchNow) || !_placed || damping <= 0f ? wantedPitch : _pitchNow + (wantedPitch - _pitchNow) * (1f - PortableMath.Exp(-dt / damping));
        Target = Frame(_points, Look, cam.FieldOfView, aspect);
        var transform = cam.Transform;
        transform.Rotation = Look;
        if (!_placed || damping <= 0f)
        {
            transform.Position = Target;
            _placed = true;
            return;
        }

        transform.Position = PortableMath.Lerp(transform.Position, Target, 1f - PortableMath.Exp(-dt / damping));
    }

    /// <summary>
    /// The camera position, looking along <paramref name="look"/>, from which every point (with
    /// <see cref="margin"/> around it) lies inside the view less the HUD's bands, for a vertical field of view
    /// in degrees and a width-over-height aspect. The first point (the player) is the one that is kept when the
    /// rest cannot fit within <see cref="maxDistance"/>.
    /// </summary>
    public Vector3 Frame(List<Vector3> points, Quaternion look, float fovDegrees, float aspect)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        var right = Vector3.Cross(up, forward);
        var tanV = PortableMath.Tan(Math.Clamp(fovDegrees, 10f, 120f) * MathUtil.Deg2Rad * 0.5f);
        var tanH = tanV * MathF.Max(aspect, 0.1f);
        // The usable part of the view, as tangents from the view's axis: the bands come off the top and bottom.
        var high = tanV * (1f - 2f * (aspect > 1f ? wideTopShare : topShare));
        var low = -tanV * (1f - 2f * (_lost ? losePanelShare : bottomShare));
        var half = MathF.Max(0.02f, (high - low) * 0.5f);
        var middle = (high + low) * 0.5f;
        var tanSide = tanH * (1f - 2f * sideShare);

        var origin = points[0];
        float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var d = points[i] - origin;
            var x = Vector3.Dot(d, right);
            var y = Vector3.Dot(d, up);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        var centre = origin + right * ((minX + maxX) * 0.5f) + up * ((minY + maxY) * 0.5f);
        var distance = Distance(points, centre, forward, right, up, tanSide, half);
        if (distance > maxDistance && points.Count > 1)
        {
            // Too much to show: keep the player in the middle at the furthest distance.
            centre = PortableMath.Lerp(centre, origin, 0.5f);
            distance = maxDistance;
        }

        // Lowering the camera along its own up moves the framed middle up the screen into the usable band.
        return centre - forward * distance - up * (middle * distance);
    }

    private float Distance(List<Vector3> points, Vector3 centre, Vector3 forward, Vector3 right, Vector3 up, float tanSide, float tanHalf)
    {
        var distance = minDistance;
        for (var i = 0; i < points.Count; i++)
        {
            var d = points[i] - centre;
            var x = MathF.Abs(Vector3.Dot(d, right)) + margin;
            var y = MathF.Abs(Vector3.Dot(d, up)) + margin;
            var z = Vector3.Dot(d, forward);
            distance = MathF.Max(distance, MathF.Max(x / tanSide - z, y / tanHalf - z));
        }

        return distance;
    }

    private void CollectPoints()
    {
        _points.Clear();
        var p = player!.Position;
        _points.Add(p);
        var character = Host.SceneRegistry.Get<PlayerMovementController>();
        if (!character.Exists() || _lost || _riding) return;
        var stage = character!.CurrentStageIndex;
        if (BridgePathsManager.bridgePaths.TryGetValue(stage, out var bridges))
        {
            for (var i = 0; i < bridges.Count; i++)
            {
                var bridge = bridges[i];
                if (bridge.Exists() && !bridge.HasFallen && bridge.BridgeEnterTrigger != null && bridge.CheckIsAvailable(character)) _points.Add(bridge.EnterBridgePos);
            }
        }

        AddNearestPickups(stage, character.hairControllerBase?.hairColorType ?? Core.HairColors.None, p);
    }

    private void AddNearestPickups(int stage, Core.HairColors color, Vector3 from)
    {
        var pickups = PickupsOf(stage);
        var found = 0;
        for (var i = 0; i < pickups.Length; i++)
        {
            var pickup = pickups[i];
            if (!pickup.Exists() || pickup.ColorOfHair != color || !pickup.IsCollidersActive()) continue;
            var at = pickup.Transform.Position;
            var d = Vector3.DistanceSquared(at, from);
            // insertion into the short sorted list of the nearest ones
            int slot;
            if (found < PickupsFramed) slot = found++;
            else if (d >= _nearestDistance[PickupsFramed - 1]) continue;
            else slot = PickupsFramed - 1;
            while (slot > 0 && _nearestDistance[slot - 1] > d)
            {
                _nearest[slot] = _nearest[slot - 1];
                _nearestDistance[slot] = _nearestDistance[slot - 1];
                slot--;
            }

            _nearest[slot] = at;
            _nearestDistance[slot] = d;
        }

        for (var i = 0; i < found; i++) _points.Add(_nearest[i]);
    }

    // Every stage's pick-ups are listed once the level is out, not as the player first reaches each stage.
    private void ListPickups()
    {
        _pickupsListed = true;
        var spawners = Host.SceneRegistry.Get<CollectableGetterManager>()?.collectablesObjects;
        if (spawners == null) return;
        for (var i = 0; i < spawners.Length; i++) PickupsOf(i);
    }

    private HairCollectable[] PickupsOf(int stage)
    {
        if (_pickupsByStage.TryGetValue(stage, out var cached)) return cached;
        var spawners = Host.SceneRegistry.Get<CollectableGetterManager>()?.collectablesObjects;
        var array = spawners != null && stage >= 0 && stage < spawners.Length && spawners[stage] != null
            ? spawners[stage].GetComponentsInChildren<HairCollectable>(includeInactive: true).ToArray()
            : Array.Empty<HairCollectable>();
        _pickupsByStage[stage] = array;
        return array;
    }
}
