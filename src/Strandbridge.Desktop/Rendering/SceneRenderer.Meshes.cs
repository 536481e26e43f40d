/*
 * Turns active mesh renderers into entries in the shared draw queue and, for those that cast one,
 * a ground shadow in the blob list; nothing is drawn here. The scene's collect pass hands each
 * renderer through MeshCollector to AddMesh, which culls it and picks the slab, capsule or
 * unit-shape path, and each path resolves a look per material slot before submitting. Draw must
 * set the frustum, view forward and pixel scale before collection, because culling and mesh detail
 * read them. Marker spheres join the same queue after the scene's own drawables, and the queue is
 * cleared once its passes have run.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using EngineColor = Strandbridge.Engine.Rendering.Color;
using EngineMaterial = Strandbridge.Engine.Rendering.Material;
using EngineMeshShape = Strandbridge.Engine.Rendering.MeshShape;
using Transform = Strandbridge.Engine.Scenes.Transform;

namespace Strandbridge.Desktop.Rendering;

/// <summary>The scene renderer's meshes: each active mesh renderer sorted into the instanced passes, with its shadow blob.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>The editor marker pass (<c>--markers</c>): its spheres are drawn see-through over the scene.</summary>
    private void CollectMarkers(GameHost host, Vector3 eye)
    {
        host.RunEditorMarkerPass();
        var spheres = host.Markers.Spheres;
        var sphere = _meshes.Get(UnitShape.Sphere);
        for (var i = 0; i < spheres.Count; i++)
        {
            var m = spheres[i];
            // Written as a negated comparison so that NaN is skipped along with zero and negative
            // radii; infinity needs the second test.
            if (!(m.Radius > 0f) || !float.IsFinite(m.Radius)) continue;
            var c = ColorConvert.ToRaylib(m.Color);
            // Caps the alpha so the scene shows through: 255 becomes 150, while 80 stays 80.
            c.A = (byte)Math.Min((int)c.A, 150);
            var look = new SurfaceLook(c, _shader.White, 0f, true, true);
            // The unit sphere is one unit across, so the scale is twice the radius. The plain mesh
            // fills the instanced slot too, as for see-through slabs.
            _queue.Submit(sphere, sphere, look, WorldMirror.ModelMatrix(m.Center, Quaternion.Identity, new Vector3(m.Radius * 2f)),
                Vector3.DistanceSquared(m.Center, eye), m.Center.Y + m.Radius);
        }
    }

    /// <summary>
    /// Returns true when the renderer passes the size and view tests, which is what adds it to the
    /// object count. A fully transparent look still counts, since its alpha is only checked later,
    /// at submission.
    /// </summary>
    private bool AddMesh(MeshRenderer renderer, Vector3 eye)
    {
        var t = renderer.Transform;
        var size = renderer.Size * t.LossyScale;
        // A mirrored (negative) scale counts by its magnitude, so it passes the size test below.
        size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
        // a shape scaled away (a pick-up that popped) draws nothing; a non-finite one would poison the batch
        if (!(size.X > 1e-4f && size.Y > 1e-4f && size.Z > 1e-4f) || !float.IsFinite(size.X + size.Y + size.Z)) return false;
        var centre = renderer.LocalOffset == Vector3.Zero ? t.Position : t.TransformPoint(renderer.LocalOffset);
        // Half the box's diagonal is the radius of a sphere that holds it at any rotation, so
        // turning a shape cannot get it culled early: a 2 x 1 x 2 box has diagonal 3 and is tested
        // with radius 1.5.
        if (!_frustum.Intersects(centre, size.Length() * 0.5f)) return false;
        var rotation = t.Rotation;
        var slots = renderer.Materials.Length;
        var shape = renderer.Shape;

        if (renderer.CastsShadowBlob) AddBlob(renderer, t, centre, size);

        if ((shape == EngineMeshShape.Cube || shape == EngineMeshShape.RoundedSlab) && slots >= 2)
        {
            // Radius 0 keeps a two-slot cube's edges sharp while it shares the slab path, which
            // can split body from top.
            var radius = shape == EngineMeshShape.Cube ? 0f : CornerRadius(size);
            AddSlab(renderer, 0, SlabPart.Body, centre, rotation, size, radius, eye);
            AddSlab(renderer, 1, SlabPart.Top, centre, rotation, size, radius, eye);
            return true;
        }

        // With no materials this gives slot 0, which ResolveLook accepts and answers with its
        // defaults.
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
                // The largest side decides, so a long, thin shape is not made coarse because of
                // its short sides.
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
        // A slab built at its own size gets scale 1. A stock one is stretched to fit: a 2 x 1 x 3
        // slab over 1 x 0.5 x 1 is scaled by 2, 2, 3.
        var m = WorldMirror.ModelMatrix(centre, rotation, size / built);
        _queue.Submit(plain, instanced, look, m, Vector3.DistanceSquared(centre, eye), centre.Y + size.Y * 0.5f);
    }

    private void AddCapsule(MeshRenderer renderer, int slot, Vector3 centre, Quaternion rotation, Vector3 size, Vector3 eye)
    {
        // Two round ends and a straight middle, so the ends stay round however tall the capsule is.
        var radius = MathF.Min(size.X, size.Z) * 0.5f;
        var top = centre.Y + size.Y * 0.5f;
        // The straight part is what the two round ends leave over: size 1 x 2 x 1 has radius 0.5
        // and middle 1, so the ends sit 0.5 above and below the centre. At zero the cylinder is
        // skipped and the ends meet.
        var middle = MathF.Max(0f, size.Y - 2f * radius);
        var up = Vector3.Transform(Vector3.UnitY, rotation) * (middle * 0.5f);
        var capScale = new Vector3(size.X, 2f * radius, size.Z);
        // The half turn is the right-hand factor, so it applies in the capsule's own space before
        // its rotation and the lower end points away from the upper one however the capsule leans.
        var flipped = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        if (middle > 1e-4f)
        {
            Add(renderer, slot, UnitShape.Cylinder, WorldMirror.ModelMatrix(centre, rotation, new Vector3(size.X, middle, size.Z)), centre, eye, top);
        }
        var end = IsSmallOnScreen(centre, eye, MathF.Max(size.X, size.Z) * 0.5f) ? UnitShape.HemisphereLow : UnitShape.Hemisphere;
        Add(renderer, slot, end, WorldMirror.ModelMatrix(centre + up, rotation, capScale), centre, eye, top);
        Add(renderer, slot, end, WorldMirror.ModelMatrix(centre - up, flipped, capScale), centre, eye, top);
    }

    /// <summary>
    /// The matrix alone places the mesh; the centre serves only for the squared distance to the
    /// eye. A capsule passes one centre for its parts, so they share the same distance.
    /// </summary>
    private void Add(MeshRenderer renderer, int slot, UnitShape unit, Matrix4x4 raylibMatrix, Vector3 centre, Vector3 eye, float top)
    {
        var look = ResolveLook(renderer, slot);
        if (look.Color.A == 0) return;
        _queue.Submit(_meshes.Get(unit), _meshes.GetInstanced(unit), look, raylibMatrix, Vector3.DistanceSquared(centre, eye), top);
    }

    private SurfaceLook ResolveLook(Renderer renderer, int slot)
    {
        // A slot past the end of the array gives no material rather than an error; without a
        // property block the look is then white, lit, with gloss 0.2.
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
        // Either cause is enough: a colour below full alpha, even from a property block over an
        // opaque material, or a material marked transparent at alpha 255.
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
        // Full strength at or below the ground, then a straight fade: a bottom 1.5 units up gives
        // 0.5.
        var strength = Math.Clamp(1f - MathF.Max(0f, bottom - GroundHeight) / 3f, 0f, 1f);
        var radius = renderer.ShadowRadius * shrink;
        if (radius > 1e-3f && strength > 0.02f) _blobs.Add(new ShadowBlob(new Vector3(centre.X, GroundHeight, centre.Z), radius, strength));
    }

    private bool IsSmallOnScreen(Vector3 centre, Vector3 eye, float radius)
    {
        // Depth runs along the view direction, not straight to the eye, to match how perspective
        // shrinks things.
        var depth = Vector3.Dot(centre - eye, _viewForward);
        // This is projected radius < limit with both sides multiplied by depth, which holds only
        // for positive depth; anything at or behind the eye keeps the fine mesh. With a
        // 1080-pixel-high view and a 60 degree field of view the scale is about 935, so a radius
        // of 0.5 turns coarse beyond about 19.5 units.
        return depth > 0.05f && radius * _pixelsPerUnitAtOne < CoarseRadiusPixels * depth;
    }

    /// <summary>Slabs round their corners by a fifth of their shorter side, at most 0.35 units.</summary>
    private static float CornerRadius(Vector3 size) => MathF.Min(0.35f, 0.2f * MathF.Min(size.X, size.Z));

    /// <summary>
    /// AddMesh handles spheres, tori, capsules and rounded slabs before this, so from there it
    /// serves the remaining shapes, with a one-slot cube taking the fallback.
    /// </summary>
    private static UnitShape UnitFor(EngineMeshShape shape) => shape switch
    {
        EngineMeshShape.Sphere => UnitShape.Sphere,
        EngineMeshShape.Cylinder => UnitShape.Cylinder,
        EngineMeshShape.Cone => UnitShape.Cone,
        EngineMeshShape.Plane => UnitShape.Plane,
        EngineMeshShape.Torus => UnitShape.Torus,
        _ => UnitShape.Cube,
    };

    private sealed class MeshCollector(SceneRenderer owner) : IDrawableRenderer
    {
        /// <summary>
        /// Draw runs renderers only for the World and Screen stages, so the empty Draw below is not
        /// called; the queue's own passes do the drawing.
        /// </summary>
        public DrawStage Stage => DrawStage.ScenePasses;

        public SceneParts Part => SceneParts.Meshes;

        public void BeginFrame()
        {
        }

        public void Collect(Component drawable, in DrawView view)
        {
            // Collects even when the Meshes part is off, because the see-through and shadow passes
            // have their own switches and draw from what is gathered here.
            if (owner.AddMesh((MeshRenderer)drawable, view.Eye)) owner._objectCount++;
        }

        public void Draw(in DrawView view)
        {
        }
    }
}
