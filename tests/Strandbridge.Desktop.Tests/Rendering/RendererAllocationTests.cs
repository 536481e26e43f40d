/*
 * Builds a scene of blocks, glass, particles, labels and hair, then steps and draws it in a hidden
 * window for 120 frames and demands that drawing allocates no managed memory once warm. The scene
 * is built before the window opens, but the renderers are made after it, and the scene renderer is
 * disposed before it closes. Bytes are counted on the current thread and only around the draw
 * calls, so the simulation step may allocate. The strand and object counts at the end guard
 * against a pass that drew too little to prove anything.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Ui;
using Strandbridge.Game.Content.Hair;
using EColor = Strandbridge.Engine.Rendering.Color;
using EMaterial = Strandbridge.Engine.Rendering.Material;

namespace Strandbridge.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RendererAllocationTests
{
    [DisplayFact]
    public void Drawing_a_warmed_up_scene_allocates_nothing()
    {
        var host = new GameHost();
        host.Scenes.LoadEmpty().Build(scene =>
        {
            var material = new EMaterial("Block", EColor.FromBytes(200, 180, 150));
            for (var i = 0; i < 12; i++)
            {
                // Four blocks to a row and three rows: block 5 has column 1 and row 1, so it
                // stands at x = -1, z = 2.
                var block = scene.CreateObject($"Block {i}", new Vector3(-3f + (i % 4) * 2f, 0f, (i / 4) * 2f));
                var r = block.AddComponent<MeshRenderer>();
                // The remainder deals the three shapes in turn, four blocks each, so the frame
                // mixes meshes under one shared material.
                r.Shape = i % 3 == 0 ? MeshShape.RoundedSlab : i % 3 == 1 ? MeshShape.Capsule : MeshShape.Sphere;
                r.Material = material;
                r.CastsShadowBlob = true;
            }
            var glass = scene.CreateObject("Glass", new Vector3(0f, 1f, 0f)).AddComponent<MeshRenderer>();
            glass.Material = new EMaterial("Glass", EColor.White.WithAlpha(0.4f));

            var sparks = scene.CreateObject("Sparks", new Vector3(0f, 1f, 2f)).AddComponent<ParticleEffect>();
            sparks.Looping = true;
            sparks.RatePerSecond = 40f;
            sparks.Gravity = Vector3.Zero;

            var label = scene.CreateObject("Label", new Vector3(0f, 2f, 3f)).AddComponent<WorldLabel>();
            label.Text = "25m";

            var text = scene.CreateObject("Text").AddComponent<UiText>();
            text.Text = "Hair: 12m";
            text.Offset = new Vector2(0f, -300f);

            var colour = new MaterialPropertyBlock();
            colour.SetColor(EMaterial.BaseColor, EColor.FromBytes(34, 104, 235));
            var strand = scene.Instantiate(HairStrandTemplates.Strand(3f), new Vector3(0f, 1.5f, 0f), null);
            strand.GetComponent<RopeTubeRenderer>()!.SetPropertyBlock(colour);
            // three strands of one head, drawn together as locks
            var head = new object();
            for (var i = 0; i < 3; i++)
            {
                var lockStrand = scene.Instantiate(HairStrandTemplates.Strand(4f), new Vector3(2f + i * 0.1f, 1.5f, 0f), null);
                var tube = lockStrand.GetComponent<RopeTubeRenderer>()!;
                tube.SetPropertyBlock(colour);
                // The same object on all three tubes is what marks them as one head; the strand
                // made before the loop has no bundle set.
                tube.Bundle = head;
            }
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "allocation test");
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window.
            using var renderer = new SceneRenderer();
            var ui = new InterfaceRenderer(renderer.Ui, renderer.Textures);
            long allocated = 0;
            for (var frame = 0; frame < 120; frame++)
            {
                host.Step(1f / 60f);
                // Read after the step, so that only what the two renderers and the frame calls
                // allocate is counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                renderer.Draw(host);
                ui.Draw(host);
                Raylib.EndDrawing();
                // the first frames fill the caches: meshes, textures, texts, batches
                if (frame >= 60) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.True(renderer.StrandCount >= 4, "the strands were not all drawn, so the test would not cover the hair");
            Assert.True(renderer.ObjectCount >= 12, $"only {renderer.ObjectCount} objects were drawn");
            // The sum covers frames 60 to 119, so a single small allocation in any of those 60
            // frames fails the test.
            Assert.Equal(0, allocated);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
