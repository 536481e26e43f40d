/*
 * Checks how SceneRenderer serves a renderer registered for a component type, using a hidden
 * window and a CountingRenderer that records what it is handed. A small scene is built, two frames
 * are drawn and compared with the record, then a third is drawn with the renderer's part switched
 * off.
 */
using Raylib_cs;
using Strandbridge.Desktop.Rendering;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>A new kind of visual brings its own renderer: the scene renderer hands it its drawables and lets it draw.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawableRendererTests
{
    [DisplayFact]
    public void A_registered_renderer_gets_the_active_drawables_of_its_kind_and_its_subkinds_and_draws_at_its_stage()
    {
        var host = new GameHost();
        Marker? hidden = null;
        host.Scenes.LoadEmpty().Build(scene =>
        {
            scene.CreateObject("one").AddComponent<Marker>();
            scene.CreateObject("two").AddComponent<BigMarker>();
            hidden = scene.CreateObject("hidden").AddComponent<Marker>();
            scene.CreateObject("label").AddComponent<WorldLabel>().Text = "kept";
        });
        // Deactivated after the scene is built, so the object exists but must not be collected.
        hidden!.SceneObject.SetActive(false);
        var counting = new CountingRenderer();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is created, so it has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "drawable renderer test");
        try
        {
            // Shaders need the graphics context that InitWindow creates. Declared inside the try,
            // the renderer is disposed before the finally closes the window.
            using var renderer = new SceneRenderer();
            Assert.True(renderer.IsValid, "the shaders did not compile");
            // Registered for Marker alone; BigMarker must arrive through inheritance, and the
            // WorldLabel must not arrive at all.
            renderer.Register<Marker>(counting);
            host.Step(1f / 60f);
            for (var frame = 0; frame < 2; frame++)
            {
                Raylib.BeginDrawing();
                renderer.Draw(host);
                Raylib.EndDrawing();
            }

            // Two frames were drawn but the names appear once, because BeginFrame clears the list
            // each frame.
            Assert.Equal(new[] { "one", "two" }, counting.Collected);
            Assert.Equal(2, counting.Draws);

            // CountingRenderer belongs to the Labels part, so without that part its Draw must not
            // run and the count stays at 2.
            renderer.Parts = SceneParts.All & ~SceneParts.Labels;
            Raylib.BeginDrawing();
            renderer.Draw(host);
            Raylib.EndDrawing();
            Assert.Equal(2, counting.Draws);
            Assert.Equal(2, counting.Collected.Count);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private class Marker : Component, IDrawable
    {
    }

    private sealed class BigMarker : Marker
    {
    }

    private sealed class CountingRenderer : IDrawableRenderer
    {
        public List<string> Collected { get; } = new();

        public int Draws { get; private set; }

        public DrawStage Stage => DrawStage.Screen;

        public SceneParts Part => SceneParts.Labels;

        public void BeginFrame() => Collected.Clear();

        public void Collect(Component drawable, in DrawView view) => Collected.Add(drawable.SceneObject.Name);

        public void Draw(in DrawView view) => Draws++;
    }
}
