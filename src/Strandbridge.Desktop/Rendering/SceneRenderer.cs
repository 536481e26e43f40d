using System.Numerics;
using Raylib_cs;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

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
public sealed partial class SceneRenderer : IDisposable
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
    // Drawable types to their renderers, and the renderers in the order they were registered.
    private readonly Dictionary<Type, IDrawableRenderer?> _rendererByType = new();
    private readonly List<IDrawableRenderer> _renderers = new();
    private float _hairGloss = DefaultHairGloss;
    private int _objectCount;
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
        Register<MeshRenderer>(new MeshCollector(this));
        Register<RopeTubeRenderer>(new StrandCollector(this));
        Register<ParticleEffect>(new ParticleEffectRenderer(_particles));
        Register<WorldLabel>(new WorldLabelRenderer(_ui));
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

    /// <summary>
    /// Has <paramref name="renderer"/> draw the scene's drawables of type <typeparamref name="T"/> (and of types
    /// derived from it that have none of their own); a later registration for the same type replaces it.
    /// </summary>
    public void Register<T>(IDrawableRenderer renderer) where T : Component, IDrawable
    {
        ArgumentNullException.ThrowIfNull(renderer);
        // Derived types resolved from the old registrations are looked up again.
        foreach (var type in _rendererByType.Keys.ToList())
        {
            if (type != typeof(T) && typeof(T).IsAssignableFrom(type)) _rendererByType.Remove(type);
        }

        _rendererByType[typeof(T)] = renderer;
        if (!_renderers.Contains(renderer)) _renderers.Add(renderer);
    }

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
        var view = new DrawView(camera, pose.Position, pose.Forward, pose.FieldOfView, height);
        Collect(scene, view);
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
        DrawStageOf(DrawStage.World, view);
        Raylib.EndMode3D();

        DrawStageOf(DrawStage.Screen, view);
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

    private void Collect(Scene scene, in DrawView view)
    {
        _blobs.Clear();
        for (var r = 0; r < _renderers.Count; r++) _renderers[r].BeginFrame();
        var drawables = scene.Drawables;
        _hair.Begin();
        _objectCount = 0;
        for (var i = 0; i < drawables.Count; i++)
        {
            var drawable = drawables[i];
            if (!drawable.IsActiveAndEnabled || drawable.SceneObject.IsDestroyed) continue;
            RendererFor(drawable.GetType())?.Collect(drawable, view);
        }
        _locks.Flush(_hair);
        _hair.End();
        ObjectCount = _objectCount;
    }

    private IDrawableRenderer? RendererFor(Type type)
    {
        if (_rendererByType.TryGetValue(type, out var renderer)) return renderer;
        // A type met for the first time takes its nearest registered base type's renderer, or none.
        for (var t = type.BaseType; t != null && renderer == null; t = t.BaseType) _rendererByType.TryGetValue(t, out renderer);
        _rendererByType[type] = renderer;
        return renderer;
    }

    private void DrawStageOf(DrawStage stage, in DrawView view)
    {
        for (var r = 0; r < _renderers.Count; r++)
        {
            var renderer = _renderers[r];
            if (renderer.Stage == stage && (Parts & renderer.Part) != 0) renderer.Draw(view);
        }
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

    private readonly record struct ShadowBlob(Vector3 Ground, float Radius, float Strength);

    // Strands feed the scene renderer's tube pass, and meshes its instanced passes (in SceneRenderer.Meshes).
    private sealed class StrandCollector(SceneRenderer owner) : IDrawableRenderer
    {
        public DrawStage Stage => DrawStage.ScenePasses;

        public SceneParts Part => SceneParts.Hair;

        public void BeginFrame()
        {
        }

        public void Collect(Component drawable, in DrawView view)
        {
            if ((owner.Parts & SceneParts.Hair) != 0) owner.AddStrand((RopeTubeRenderer)drawable);
        }

        public void Draw(in DrawView view)
        {
        }
    }
}
