using System.Numerics;
using Raylib_cs;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Color = Raylib_cs.Color;
using EngineColor = Strandbridge.Engine.Rendering.Color;
using EngineMaterial = Strandbridge.Engine.Rendering.Material;
using EngineMeshShape = Strandbridge.Engine.Rendering.MeshShape;
using Transform = Strandbridge.Engine.Scenes.Transform;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Draws what the active scene holds, through the main camera of the host: the sky and sea, every active
/// mesh renderer (opaque ones instanced by mesh, texture and finish; see-through ones one by one from far to
/// near), all hair strands in one tube mesh, soft shadow blobs, particle effects, and world labels in screen
/// space. Call <see cref="Draw"/> between <c>BeginDrawing</c> and <c>EndDrawing</c>, before the interface.
/// <para>
/// Looks resolve per material slot: colour from the slot's block ("_BaseColor", then "_MainColor"), else
/// from the material ("_MainColor" when it set one, else "_BaseColor"); texture likewise from "_BaseMap"
/// then "_MainTex". A cube or rounded slab with two or more slots wears slot 0 on its sides and slot 1 on its
/// top face (a walkway block whose top takes the hair colour); any other shape wears its last slot.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // 48 strands of 160 points in eight-sided rings stay within 16-bit indices
    private const int MaxStrands = 48;
    private const int MaxStrandPoints = 160;
    private const int MaxSlabMeshes = 600;
    private const float DefaultHairGloss = 0.5f;
    private const float GroundHeight = 0f;

    // Past this the fog has turned everything into the horizon colour.
    private const float FarDistance = 160f;
    private const double NearPlane = 0.1;
    private const double FarPlane = 600.0;

    // Round shapes smaller than this on screen (radius in pixels) use the coarser meshes: their facets
    // stay under a pixel deep. Pick-ups and far heads are mostly this small from the game camera.
    private const float CoarseRadiusPixels = 24f;

    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly ProceduralTextures _textures;
    private readonly SkyRenderer _sky;
    private readonly HairTubeMesh _hair;
    private readonly HairLockBatch _locks;
    private readonly HairShader _hairShader;
    private readonly ShadowBlobRenderer _shadows;
    private readonly ParticleBatch _particles;
    private readonly TextureCache _textureCache;
    private readonly UiRenderer _ui;
    private readonly bool _ownsUi;

    private readonly DrawQueue _queue = new();
    private readonly List<ShadowBlob> _blobs = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<WorldLabel> _labels = new();
    private Color[] _particleColors = new Color[256];
    private float[] _particleAngles = new float[256];
    private float _hairGloss = DefaultHairGloss;
    private ViewFrustum _frustum;
    private Vector3 _viewForward;
    private float _pixelsPerUnitAtOne;

    /// <param name="ui">The interface's text renderer, to share its font; one is made when null.</param>
    public SceneRenderer(UiRenderer? ui = null)
    {
        _shader = new LitShader();
        _meshes = new MeshLibrary();
        _textures = new ProceduralTextures();
        _sky = new SkyRenderer(_textures.Ripples);
        _hair = new HairTubeMesh(MaxStrands, MaxStrandPoints, subdivisions: 1);
        _locks = new HairLockBatch(MaxStrands, MaxStrandPoints);
        _hairShader = new HairShader();
        _shadows = new ShadowBlobRenderer(_textures.Shadow);
        _particles = new ParticleBatch(_textures.SoftDot, _textures.Square);
        _textureCache = new TextureCache(_shader.White);
        _ownsUi = ui == null;
        _ui = ui ?? new UiRenderer();
        // raylib's default near plane (0.01) wastes depth precision: the stage's rim sits 3 cm under its floor.
        Rlgl.SetClipPlanes(NearPlane, FarPlane);
    }

    /// <summary>False when the driver refused the shaders (the log says why); drawing then shows only the sky.</summary>
    public bool IsValid => _shader.IsValid;

    /// <summary>The raylib camera of the last frame drawn (mirrored from the host's main camera).</summary>
    public Camera3D Camera { get; private set; }

    public SkyRenderer Sky => _sky;

    /// <summary>What is drawn; everything by default.</summary>
    public SceneParts Parts { get; set; } = SceneParts.All;

    /// <summary>The GPU copies of the game's textures, shared with the interface.</summary>
    public TextureCache Textures => _textureCache;

    /// <summary>The text renderer (its font is shared with the interface).</summary>
    public UiRenderer Ui => _ui;

    public LitShader Shader => _shader;

    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int BatchCount => _queue.BatchCount;

    public int StrandCount => _hair.StrandCount;

    /// <summary>Vertices sent through the instanced draws of the last frame (the hair's are in <see cref="HairVertexCount"/>).</summary>
    public long MeshVertexCount => _queue.VertexCount;

    public int HairVertexCount => _hair.VertexCount;

    /// <summary>Draws the frame's world. Does nothing but the sky when no scene is loaded.</summary>
    public void Draw(GameHost host)
    {
        var pose = host.Cameras.Pose;
        var camera = WorldMirror.Camera(pose.Position, pose.Rotation, pose.FieldOfView);
        Camera = camera;
        _ui.NextFrame();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();

        Raylib.ClearBackground(_sky.Horizon);
        if ((Parts & SceneParts.Sky) != 0) _sky.DrawBackground(camera, width, height);
        var scene = host.Scenes.ActiveScene;
        if (scene == null || !_shader.IsValid) return;

        _frustum = new ViewFrustum(pose.Position, pose.Rotation, pose.FieldOfView, width / (float)Math.Max(1, height), FarDistance);
        _viewForward = pose.Forward;
        _pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        Collect(scene, pose.Position);
        if (host.DrawEditorMarkers) CollectMarkers(host, pose.Position);
        _shader.SetCamera(camera);
        if (_hair.StrandCount > 0) _hairShader.Match(_shader, camera);

        Raylib.BeginMode3D(camera);
        if ((Parts & SceneParts.Sea) != 0) DrawSeaBackdrop(camera);
        // Opaque surfaces replace what is under them, so blending would only make the rasteriser read back
        // every sample it writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if ((Parts & SceneParts.Meshes) != 0) _queue.DrawOpaque(_shader);
        if ((Parts & SceneParts.Hair) != 0) _hair.Draw(_shader, _hairShader, _hairGloss);
        Rlgl.EnableColorBlend();
        if ((Parts & SceneParts.Shadows) != 0) DrawBlobs();
        if ((Parts & SceneParts.SeeThrough) != 0) _queue.DrawSeeThrough(_shader);
        _queue.Clear();
        if ((Parts & SceneParts.Effects) != 0) DrawEffects(camera);
        Raylib.EndMode3D();

        if ((Parts & SceneParts.Labels) != 0) DrawLabels(pose.Position, pose.Forward, pose.FieldOfView, height);
    }

    public void Dispose()
    {
        if (_ownsUi) _ui.Dispose();
        _textureCache.Dispose();
        _hair.Dispose();
        _hairShader.Dispose();
        _sky.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    private void Collect(Scene scene, Vector3 eye)
    {
        _blobs.Clear();
        _effects.Clear();
        _labels.Clear();
        var drawables = scene.Drawables;
        _hair.Begin();
        var objects = 0;
        for (var i = 0; i < drawables.Count; i++)
        {
            var drawable = drawables[i];
            if (!drawable.IsActiveAndEnabled || drawable.SceneObject.IsDestroyed) continue;
            switch (drawable)
            {
                case MeshRenderer mesh:
                    if (AddMesh(mesh, eye)) objects++;
                    break;
                case RopeTubeRenderer strand:
                    if ((Parts & SceneParts.Hair) != 0) AddStrand(strand);
                    break;
                case ParticleEffect effect:
                    if (effect.ParticleCount > 0) _effects.Add(effect);
                    break;
                case WorldLabel label:
                    if (label.Text.Length > 0) _labels.Add(label);
                    break;
            }
        }
        _locks.Flush(_hair);
        _hair.End();
        ObjectCount = objects;
    }

    /// <summary>The editor marker pass (<c>--markers</c>): its spheres are drawn see-through over the scene.</summary>
    private void CollectMarkers(GameHost host, Vector3 eye)
    {
        host.RunEditorMarkerPass();
        var spheres = host.Markers.Spheres;
        var sphere = _meshes.Get(UnitShape.Sphere);
        for (var i = 0; i < spheres.Count; i++)
        {
            var m = spheres[i];
            if (!(m.Radius > 0f) || !float.IsFinite(m.Radius)) continue;
            var c = ColorConvert.ToRaylib(m.Color);
            c.A = (byte)Math.Min((int)c.A, 150);
            var look = new SurfaceLook(c, _shader.White, 0f, true, true);
            _queue.Submit(sphere, sphere, look, WorldMirror.ModelMatrix(m.Center, Quaternion.Identity, new Vector3(m.Radius * 2f)),
                Vector3.DistanceSquared(m.Center, eye), m.Center.Y + m.Radius);
        }
    }

    private bool AddMesh(MeshRenderer renderer, Vector3 eye)
    {
        var t = renderer.Transform;
        var size = renderer.Size * t.LossyScale;
        size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
        // a shape scaled away (a pick-up that popped) draws nothing; a non-finite one would poison the batch
        if (!(size.X > 1e-4f && size.Y > 1e-4f && size.Z > 1e-4f) || !float.IsFinite(size.X + size.Y + size.Z)) return false;
        var centre = renderer.LocalOffset == Vector3.Zero ? t.Position : t.TransformPoint(renderer.LocalOffset);
        if (!_frustum.Intersects(centre, size.Length() * 0.5f)) return false;
        var rotation = t.Rotation;
        var slots = renderer.Materials.Length;
        var shape = renderer.Shape;

        if (renderer.CastsShadowBlob) AddBlob(renderer, t, centre, size);

        if ((shape == EngineMeshShape.Cube || shape == EngineMeshShape.RoundedSlab) && slots >= 2)
        {
            var radius = shape == EngineMeshShape.Cube ? 0f : CornerRadius(size);
            AddSlab(renderer, 0, SlabPart.Body, centre, rotation, size, radius, eye);
            AddSlab(renderer, 1, SlabPart.Top, centre, rotation, size, radius, eye);
            return true;
        }

        var slot = Math.Max(0, slots - 1);
        switch (shape)
        {
            case EngineMeshShape.RoundedSlab:
                AddSlab(renderer, slot, SlabPart.Whole, centre, rotation, size, CornerRadius(size), eye);
                break;
            case EngineMeshShape.Capsule:
                AddCapsule(renderer, slot, centre, rotation, size, eye);
                break;
            case EngineMeshShape.Sphere:
            case EngineMeshShape.Torus:
                var small = IsSmallOnScreen(centre, eye, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f);
                var round = shape == EngineMeshShape.Sphere
                    ? small ? UnitShape.SphereLow : UnitShape.Sphere
                    : small ? UnitShape.TorusLow : UnitShape.Torus;
                Add(renderer, slot, round, WorldMirror.ModelMatrix(centre, rotation, size), centre, eye, centre.Y + size.Y * 0.5f);
                break;
            default:
                Add(renderer, slot, UnitFor(shape), WorldMirror.ModelMatrix(centre, rotation, size), centre, eye, centre.Y + size.Y * 0.5f);
                break;
        }
        return true;
    }

    private void AddSlab(MeshRenderer renderer, int slot, SlabPart part, Vector3 centre, Quaternion rotation, Vector3 size,
        float radius, Vector3 eye)
    {
        var look = ResolveLook(renderer, slot);
        if (look.Color.A == 0) return;
        // Slabs are built per size so their corners stay round; past the cap, stretch a stock one instead.
        var built = _meshes.SlabCount < MaxSlabMeshes ? size : new Vector3(1f, 0.5f, 1f);
        var r = built == size ? radius : 0.15f;
        var plain = _meshes.RoundedSlab(built, r, part, instanced: false);
        var instanced = look.SeeThrough ? plain : _meshes.RoundedSlab(built, r, part, instanced: true);
        var m = WorldMirror.ModelMatrix(centre, rotation, size / built);
        _queue.Submit(plain, instanced, look, m, Vector3.DistanceSquared(centre, eye), centre.Y + size.Y * 0.5f);
    }

    private void AddCapsule(MeshRenderer renderer, int slot, Vector3 centre, Quaternion rotation, Vector3 size, Vector3 eye)
    {
        // Two round ends and a straight middle, so the ends stay round however tall the capsule is.
        var radius = MathF.Min(size.X, size.Z) * 0.5f;
        var top = centre.Y + size.Y * 0.5f;
        var middle = MathF.Max(0f, size.Y - 2f * radius);
        var up = Vector3.Transform(Vector3.UnitY, rotation) * (middle * 0.5f);
        var capScale = new Vector3(size.X, 2f * radius, size.Z);
        var flipped = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        if (middle > 1e-4f)
        {
            Add(renderer, slot, UnitShape.Cylinder, WorldMirror.ModelMatrix(centre, rotation, new Vector3(size.X, middle, size.Z)), centre, eye, top);
        }
        var end = IsSmallOnScreen(centre, eye, MathF.Max(size.X, size.Z) * 0.5f) ? UnitShape.HemisphereLow : UnitShape.Hemisphere;
        Add(renderer, slot, end, WorldMirror.ModelMatrix(centre + up, rotation, capScale), centre, eye, top);
        Add(renderer, slot, end, WorldMirror.ModelMatrix(centre - up, flipped, capScale), centre, eye, top);
    }

    private void Add(MeshRenderer renderer, int slot, UnitShape unit, Matrix4x4 raylibMatrix, Vector3 centre, Vector3 eye, float top)
    {
        var look = ResolveLook(renderer, slot);
        if (look.Color.A == 0) return;
        _queue.Submit(_meshes.Get(unit), _meshes.GetInstanced(unit), look, raylibMatrix, Vector3.DistanceSquared(centre, eye), top);
    }

    private SurfaceLook ResolveLook(Renderer renderer, int slot)
    {
        var material = slot < renderer.Materials.Length ? renderer.Materials[slot] : null;
        var block = renderer.GetPropertyBlock(slot);
        var color = EngineColor.White;
        if (block != null && block.TryGetColor(EngineMaterial.BaseColor, out var fromBlock)) color = fromBlock;
        else if (block != null && block.TryGetColor(EngineMaterial.MainColor, out fromBlock)) color = fromBlock;
        else if (material != null && material.Properties.TryGetColor(EngineMaterial.MainColor, out var main)) color = main;
        else if (material != null && material.Properties.TryGetColor(EngineMaterial.BaseColor, out main)) color = main;

        var texture = block?.GetTexture(EngineMaterial.BaseMap) ?? block?.GetTexture(EngineMaterial.MainTex)
            ?? material?.GetTexture(EngineMaterial.BaseMap) ?? material?.GetTexture(EngineMaterial.MainTex);

        var c = ColorConvert.ToRaylib(color);
        var seeThrough = c.A < 255 || (material?.Transparent ?? false);
        return new SurfaceLook(c, _textureCache.Get(texture), material?.Gloss ?? 0.2f, material?.Unlit ?? false, seeThrough);
    }

    private void AddBlob(Renderer renderer, Transform t, Vector3 centre, Vector3 size)
    {
        // Stages and walkways are flat with their walking surface at height 0, so a blob lies there. It
        // fades as its caster rises (gone 3 units up, as on the score tower) and shrinks with the caster, so
        // a pick-up that pops takes its shadow with it. Nothing is drawn under what has sunk below the floor.
        var bottom = centre.Y - size.Y * 0.5f;
        if (bottom > GroundHeight + 3f || centre.Y < GroundHeight - 0.1f) return;
        var shrink = Math.Clamp(MathF.Max(t.LossyScale.X, t.LossyScale.Z), 0f, 1f);
        var strength = Math.Clamp(1f - MathF.Max(0f, bottom - GroundHeight) / 3f, 0f, 1f);
        var radius = renderer.ShadowRadius * shrink;
        if (radius > 1e-3f && strength > 0.02f) _blobs.Add(new ShadowBlob(new Vector3(centre.X, GroundHeight, centre.Z), radius, strength));
    }

    private void AddStrand(RopeTubeRenderer strand)
    {
        var points = strand.Points;
        var scale = strand.ThicknessScale;
        if (points.Length < 2 || !(scale > 0f)) return;
        var color = ColorConvert.ToRaylib(strand.Color);
        color.A = 255;
        if (strand.Material is { } material) _hairGloss = material.Gloss > 0f ? MathF.Max(material.Gloss, 0.3f) : DefaultHairGloss;
        if (strand.Bundle != null) _locks.Add(strand, color);
        else _hair.AddStrand(points, strand.RootThickness * scale * 0.5f, strand.TipThickness * scale * 0.5f, color);
    }

    /// <summary>
    /// The sea lies behind everything, so it is drawn first as a backdrop: no depth test or write, and one
    /// sample per pixel. Edges of the stages drawn over it are still smoothed against it.
    /// </summary>
    private void DrawSeaBackdrop(Camera3D camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        GlState.SetMultisample(false);
        _sky.DrawSea(_shader, camera);
        GlState.SetMultisample(true);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private void DrawBlobs()
    {
        if (_blobs.Count == 0) return;
        _shadows.Begin();
        for (var i = 0; i < _blobs.Count; i++) _shadows.Add(_blobs[i].Ground, _blobs[i].Radius, _blobs[i].Strength);
        _shadows.End();
    }

    private void DrawEffects(Camera3D camera)
    {
        for (var e = 0; e < _effects.Count; e++)
        {
            var effect = _effects[e];
            var count = Math.Min(effect.ParticleCount, effect.Positions.Length);
            if (_particleColors.Length < count)
            {
                _particleColors = new Color[Math.Max(count, _particleColors.Length * 2)];
                _particleAngles = new float[_particleColors.Length];
            }
            var colors = effect.Colors;
            var ages = effect.Ages;
            for (var i = 0; i < count; i++)
            {
                _particleColors[i] = ColorConvert.ToRaylib(colors[i]);
                _particleAngles[i] = ages[i] * 7f + i * 1.7f;
            }
            // many-coloured effects are confetti: flat tumbling squares; the rest are soft glows
            var confetti = effect.StartColors is { Length: > 1 };
            _particles.Draw(camera, effect.Positions.AsSpan(0, count), _particleColors.AsSpan(0, count), effect.Sizes.AsSpan(0, count),
                confetti ? _particleAngles.AsSpan(0, count) : default, count, confetti ? ParticleShape.Square : ParticleShape.SoftDot);
        }
    }

    private void DrawLabels(Vector3 eye, Vector3 forward, float fovDegrees, int screenHeight)
    {
        var pixelsPerUnitAtOne = screenHeight * 0.5f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var grouped = false;
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            var at = label.WorldPosition;
            var depth = Vector3.Dot(at - eye, forward);
            if (depth <= 0.05f || !label.TryGetScreenPosition(out var screen)) continue;
            var size = label.Size * pixelsPerUnitAtOne / depth;
            if (size < 5f || !float.IsFinite(size)) continue;
            size = MathF.Min(size, 220f);
            var fill = ColorConvert.ToRaylib(label.Color);
            var extent = _ui.Measure(label.Text, size);
            var corner = screen - extent * 0.5f;
            if (label.Outline)
            {
                // the tower's many distance labels share one blend mode and one batch
                if (!grouped) _ui.BeginOutlinedGroup();
                grouped = true;
                _ui.DrawTextOutlined(label.Text, corner, size, fill, ColorConvert.ToRaylib(label.OutlineColor), MathF.Max(1.2f, size / 14f));
            }
            else
            {
                if (grouped) _ui.EndOutlinedGroup();
                grouped = false;
                _ui.DrawText(label.Text, corner, size, fill);
            }
        }
        if (grouped) _ui.EndOutlinedGroup();
    }

    private bool IsSmallOnScreen(Vector3 centre, Vector3 eye, float radius)
    {
        var depth = Vector3.Dot(centre - eye, _viewForward);
        return depth > 0.05f && radius * _pixelsPerUnitAtOne < CoarseRadiusPixels * depth;
    }

    /// <summary>Slabs round their corners by a fifth of their shorter side, at most 0.35 units.</summary>
    private static float CornerRadius(Vector3 size) => MathF.Min(0.35f, 0.2f * MathF.Min(size.X, size.Z));

    private static UnitShape UnitFor(EngineMeshShape shape) => shape switch
    {
        EngineMeshShape.Sphere => UnitShape.Sphere,
        EngineMeshShape.Cylinder => UnitShape.Cylinder,
        EngineMeshShape.Cone => UnitShape.Cone,
        EngineMeshShape.Plane => UnitShape.Plane,
        EngineMeshShape.Torus => UnitShape.Torus,
        _ => UnitShape.Cube,
    };


    private readonly record struct ShadowBlob(Vector3 Ground, float Radius, float Strength);
}
