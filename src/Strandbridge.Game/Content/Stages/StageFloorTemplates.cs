/*
 * Builds the template of one stage: three stacked slabs for the ground, two side walls, and near
 * and far walls split around their openings. Create passes Template a build function, which makes
 * the root object and hangs all pieces below it in local space. WallPieces turns the opening
 * positions into spans, and EdgeWithOpenings makes one Wall per span. Sizes are full extents and
 * positions are centres, except that Wall takes a point at floor height.
 */
using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Content.Hair;

namespace Strandbridge.Game.Content.Stages;

/// <summary>
/// A stage: a sand floor with its top at local y 0, a white rim and a darker side below, and low pastel walls
/// along its edges that keep characters on it. The near (-z) and far (+z) walls leave openings at the given local x
/// positions, where bridges arrive and leave.
/// </summary>
public static class StageFloorTemplates
{
    public const float WallHeight = 0.55f;
    public const float WallThickness = 0.3f;
    /// <summary>
    /// Full width of a gap; WallPieces cuts half of it, 1.2, to each side of an opening's x.
    /// </summary>
    public const float OpeningWidth = 2.4f;

    /// <summary>
    /// The materials are static, so the stages built here are given the same instances rather than
    /// one set each.
    /// </summary>
    private static readonly Material SandMaterial = new("Stage sand", StagePalette.Sand) { Gloss = 0.05f };
    private static readonly Material RimMaterial = new("Stage rim", StagePalette.Rim) { Gloss = 0.2f };
    private static readonly Material SideMaterial = new("Stage side", StagePalette.SandSide) { Gloss = 0.05f };
    private static readonly Material WallMaterial = new("Stage wall", StagePalette.WallPastel) { Gloss = 0.15f };

    /// <summary>The walls' look, for pieces that close a gap later (a fallen bridge's barrier).</summary>
    public static Material WallLook => WallMaterial;

    /// <summary>
    /// The build function captures the arguments, so the opening arrays are read when it runs, not
    /// when Create is called.
    /// </summary>
    public static Template Create(float width, float depth, float[]? nearOpenings = null, float[]? farOpenings = null,
        string name = "Stage") => new(name, (scene, parent) =>
    {
        var stage = scene.CreateObject(name, parent);
        // The slabs overlap in height so no seam shows: side -1.55 to -0.25, rim -0.29 to -0.03,
        // sand -0.4 to 0. The rim's top must stay below 0, or it would cover the sand, since it is
        // wider by 0.175 on each side.
        Slab(scene, stage.Transform, "Side", new Vector3(0f, -0.9f, 0f), new Vector3(width + 0.1f, 1.3f, depth + 0.1f), SideMaterial);
        Slab(scene, stage.Transform, "Rim", new Vector3(0f, -0.16f, 0f), new Vector3(width + 0.35f, 0.26f, depth + 0.35f), RimMaterial);
        Slab(scene, stage.Transform, "Floor", new Vector3(0f, -0.2f, 0f), new Vector3(width, 0.4f, depth), SandMaterial);
        // Same box as the sand slab; the two must change together for hair to meet the floor that
        // is seen.
        HairSurfaces.AddBox(scene, stage.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(width, 0.4f, depth));

        var halfW = width * 0.5f;
        var halfD = depth * 0.5f;
        // Half a wall's thickness, which puts the outer face of each wall flush with the edge of
        // the sand.
        var inset = WallThickness * 0.5f;
        Wall(scene, stage.Transform, "Left wall", new Vector3(-halfW + inset, 0f, 0f), new Vector3(WallThickness, WallHeight, depth));
        Wall(scene, stage.Transform, "Right wall", new Vector3(halfW - inset, 0f, 0f), new Vector3(WallThickness, WallHeight, depth));
        // The side walls run the full depth, so these edges stop one thickness short at each end
        // and meet them without overlap. A width of 10 gives a half span of 4.7.
        EdgeWithOpenings(scene, stage.Transform, "Near wall", -halfD + inset, halfW - WallThickness, nearOpenings);
        EdgeWithOpenings(scene, stage.Transform, "Far wall", halfD - inset, halfW - WallThickness, farOpenings);
        return stage;
    });

    /// <summary>The wall pieces of an edge from -halfSpan to +halfSpan with gaps at the openings (sorted or not).</summary>
    public static List<(float From, float To)> WallPieces(float halfSpan, float[]? openings)
    {
        // Copied before sorting, so the caller's array keeps its order; null means no gaps and
        // yields one unbroken piece.
        var gaps = new List<float>(openings ?? Array.Empty<float>());
        gaps.Sort();
        var pieces = new List<(float, float)>();
        var start = -halfSpan;
        foreach (var x in gaps)
        {
            // With half span 4.7 and an opening at 0, the pieces are -4.7 to -1.2 and 1.2 to 4.7.
            // The Min keeps a piece inside the edge when an opening lies beyond its right end.
            var end = Math.Min(x - OpeningWidth * 0.5f, halfSpan);
            // Slivers of 0.05 or less are dropped, as are the negative lengths that overlapping
            // gaps give.
            if (end - start > 0.05f) pieces.Add((start, end));
            // The Max keeps the start from moving left of the edge when an opening lies beyond its
            // left end.
            start = Math.Max(start, x + OpeningWidth * 0.5f);
        }

        if (halfSpan - start > 0.05f) pieces.Add((start, halfSpan));
        return pieces;
    }

    private static void EdgeWithOpenings(Scene scene, Transform stage, string name, float z, float halfSpan, float[]? openings)
    {
        var pieces = WallPieces(halfSpan, openings);
        for (var i = 0; i < pieces.Count; i++)
        {
            var (from, to) = pieces[i];
            Wall(scene, stage, name + " " + i, new Vector3((from + to) * 0.5f, 0f, z), new Vector3(to - from, WallHeight, WallThickness));
        }
    }

    private static void Wall(Scene scene, Transform stage, string name, Vector3 footPosition, Vector3 size)
    {
        var wall = scene.CreateObject(name, stage);
        wall.Transform.LocalPosition = footPosition + new Vector3(0f, size.Y * 0.5f, 0f);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.RoundedSlab;
        renderer.Size = size;
        renderer.Material = WallMaterial;
        var box = wall.AddComponent<BoxCollider>();
        // The collider is 1.5 taller than the visible wall, and raising its centre by half of that
        // keeps its bottom on the floor: it spans 0 to 2.05 while the wall ends at 0.55. The hair
        // box below keeps the visible size.
        box.Size = size + new Vector3(0f, 1.5f, 0f);
        box.Center = new Vector3(0f, 0.75f, 0f);
        HairSurfaces.AddBox(scene, wall.Transform, Vector3.Zero, size);
    }

    /// <summary>
    /// Makes only the visible mesh; the floor's hair box is added separately in Create.
    /// </summary>
    private static void Slab(Scene scene, Transform stage, string name, Vector3 position, Vector3 size, Material material)
    {
        var slab = scene.CreateObject(name, stage);
        slab.Transform.LocalPosition = position;
        var renderer = slab.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.RoundedSlab;
        renderer.Size = size;
        renderer.Material = material;
    }
}
