/*
 * Checks materials, property blocks, textures, instancing, transparency and interface drawing by
 * comparing screen pixels with known colours. A test builds a scene on a GameHost, then Render or
 * HiddenWindow steps the host, draws it and returns a screenshot. The test finds the place to look
 * through the host's cameras or an element's screen rectangle, and compares the pixels there with
 * the help of Median, Close or CountNear. The screenshot lies in ordinary memory, so it can be
 * read after the window has closed, but the test has to unload it.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Ui;
using EColor = Strandbridge.Engine.Rendering.Color;
using EMaterial = Strandbridge.Engine.Rendering.Material;
using ETexture = Strandbridge.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>
/// Draws small fixture scenes in a hidden window and reads the pixels back where the host's main camera
/// says each object is. Unlit materials keep the colours exact, so a wrong property, slot, mirror or
/// projection shows as a wrong colour at the expected place.
/// </summary>
[Collection(WindowCollection.Name)]
public class SceneRendererTests
{
    /// <summary>
    /// Any two of these seven colours differ by at least 80 in some channel, far beyond the
    /// tolerance of 12 used for most comparisons, so one cannot pass for another. Keep that
    /// distance when adding a colour.
    /// </summary>
    private static readonly EColor Red = EColor.FromBytes(220, 30, 30);
    private static readonly EColor Blue = EColor.FromBytes(30, 60, 220);
    private static readonly EColor Green = EColor.FromBytes(40, 200, 60);
    private static readonly EColor Orange = EColor.FromBytes(250, 140, 20);
    private static readonly EColor Magenta = EColor.FromBytes(230, 30, 200);
    private static readonly EColor Yellow = EColor.FromBytes(240, 220, 30);
    private static readonly EColor Grey = EColor.FromBytes(120, 120, 120);

    [DisplayFact]
    public void Objects_show_their_resolved_looks_where_the_main_camera_projects_them()
    {
        var host = new GameHost();
        // Filled while the scene is built and checked after rendering. Each entry pairs a world
        // position with the colour expected there and a name for the failure message.
        var spots = new List<(string What, Vector3 At, EColor Expected)>();
        host.Scenes.LoadEmpty().Build(scene =>
        {
            // +x must land on the right of the screen, -x on the left
            spots.Add(("sphere on the right (+x)", Shape(scene, new Vector3(3f, 0f, 0f), MeshShape.Sphere, Unlit(Red)).Transform.Position, Red));
            spots.Add(("cube on the left (-x)", Shape(scene, new Vector3(-3f, 0f, 0f), MeshShape.Cube, Unlit(Blue)).Transform.Position, Blue));

            // a block override wins over the material's colour
            var overridden = Shape(scene, new Vector3(0f, 0f, -3f), MeshShape.Cube, Unlit(EColor.White));
            var block = new MaterialPropertyBlock();
            block.SetColor(EMaterial.BaseColor, Orange);
            overridden.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
            spots.Add(("block colour over material", overridden.Transform.Position, Orange));

            // a walkway block: slot 0 on the sides, slot 1 ("_MainColor" from a block) on top
            var walkway = Shape(scene, new Vector3(0f, -0.25f, 3f), MeshShape.RoundedSlab, Unlit(Grey));
            var walkwayRenderer = walkway.GetComponent<MeshRenderer>()!;
            // With its centre at y = -0.25 and a height of 0.5, the top face lies at y = 0. That
            // is why the spot added below samples (0, 0, 3) rather than the object's position.
            walkwayRenderer.Size = new Vector3(2f, 0.5f, 2f);
            var top = Unlit(EColor.White);
            top.SetColor(EMaterial.MainColor, EColor.White);
            walkwayRenderer.Materials = new[] { Unlit(Grey), top };
            var topBlock = new MaterialPropertyBlock();
            topBlock.SetColor(EMaterial.MainColor, Green);
            // The same block is set on both slots, while the sampled spot covers the top face
            // alone.
            walkwayRenderer.SetPropertyBlock(topBlock, 0);
            walkwayRenderer.SetPropertyBlock(topBlock, 1);
            spots.Add(("top slot of a two-material block", new Vector3(0f, 0f, 3f), Green));

            // a texture through "_BaseMap" on a white material
            var textured = Shape(scene, new Vector3(3f, 0f, 3f), MeshShape.Cube, Unlit(EColor.White));
            // Changing the material in place affects this cube alone, because Unlit creates a new
            // material on each call.
            textured.GetComponent<MeshRenderer>()!.Material!.SetTexture(EMaterial.BaseMap, Solid(Magenta));
            spots.Add(("texture on _BaseMap", textured.Transform.Position, Magenta));

            // five copies of one mesh and finish go through one instanced draw, each keeping its own colour
            EColor[] row = [Red, Green, Blue, Orange, Yellow];
            for (var i = 0; i < row.Length; i++)
            {
                // Centres fall at x = -4, -2, 0, 2 and 4. Shapes are 1.2 wide, which leaves a gap
                // of 0.8 between neighbours, so a sample at one centre does not pick up the next
                // copy.
                var copy = Shape(scene, new Vector3(-4f + 2f * i, 0f, 6f), MeshShape.Sphere, Unlit(row[i]));
                spots.Add(($"instanced copy {i}", copy.Transform.Position, row[i]));
            }

            // a placeholder texture with no visible pixel must not make the object vanish
            var placeholder = Shape(scene, new Vector3(-3f, 0f, 3f), MeshShape.Cube, Unlit(Yellow));
            var empty = new MaterialPropertyBlock();
            empty.SetTexture(EMaterial.MainTex, new ETexture("Empty", 1, 1));
            placeholder.GetComponent<MeshRenderer>()!.SetPropertyBlock(empty);
            spots.Add(("blank placeholder texture", placeholder.Transform.Position, Yellow));
        });

        var shot = Render(host, frames: 2);
        try
        {
            foreach (var (what, at, expected) in spots)
            {
                // The pixel comes from the host's camera and not from the renderer, so the two
                // have to agree on the projection for the colour to match.
                Assert.True(host.Cameras.WorldToScreen(at, out var pixel), $"{what}: behind the camera");
                var seen = Median(shot, pixel);
                Assert.True(Close(seen, ColorConvert.ToRaylib(expected), 12), $"{what}: expected {ColorConvert.ToRaylib(expected)} at {pixel}, saw {seen}");
            }
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [DisplayFact]
    public void Hidden_scaled_away_and_see_through_objects_are_drawn_as_such()
    {
        var host = new GameHost();
        Vector3 hiddenAt = new(-2f, 0f, 0f), poppedAt = new(2f, 0f, 0f), glassAt = new(0f, 0f, 2f);
        host.Scenes.LoadEmpty().Build(scene =>
        {
            var floor = Shape(scene, new Vector3(0f, -0.6f, 0f), MeshShape.Cube, Unlit(Grey));
            // The floor reaches 6 units from the centre on x and z, with its top at y = -0.5. It
            // forms the backdrop for the three test objects, so a spot where nothing was drawn
            // reads as grey.
            floor.GetComponent<MeshRenderer>()!.Size = new Vector3(12f, 0.2f, 12f);
            Shape(scene, hiddenAt, MeshShape.Cube, Unlit(Red)).SetActive(false);
            // This object stays active, unlike the one above, so it checks zero scale separately
            // from the active flag.
            Shape(scene, poppedAt, MeshShape.Sphere, Unlit(Red)).Transform.LocalScale = Vector3.Zero;
            Shape(scene, glassAt, MeshShape.Cube, Unlit(Blue.WithAlpha(0.5f)));
        });

        var shot = Render(host, frames: 2);
        try
        {
            var grey = ColorConvert.ToRaylib(Grey);
            Assert.True(host.Cameras.WorldToScreen(hiddenAt, out var a) && Close(Median(shot, a), grey, 12), "an inactive object was drawn");
            Assert.True(host.Cameras.WorldToScreen(poppedAt, out var b) && Close(Median(shot, b), grey, 12), "an object scaled to nothing was drawn");
            Assert.True(host.Cameras.WorldToScreen(glassAt, out var c));
            // An even mix of blue (30, 60, 220) and grey (120, 120, 120) is about (75, 90, 170).
            // Opaque blue would fail the lower limit on red, since 30 is not above 40, and a
            // missing cube would fail the blue limit of 140.
            var blend = Median(shot, c);
            // half blue over grey: bluer than the floor, but the floor still shows through
            Assert.True(blend.B > grey.B + 20 && blend.R < grey.R && blend.R > 40, $"see-through blue over grey came out {blend}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [DisplayFact]
    public void Copies_of_one_mesh_with_different_finishes_share_a_draw_yet_keep_their_own_finish()
    {
        var host = new GameHost();
        Vector3[] unlitAt = [new(-3f, 0f, 0f), new(1f, 0f, 0f), new(3f, 0f, 3f)];
        Vector3[] litAt = [new(-1f, 0f, 0f), new(3f, 0f, 0f), new(-3f, 0f, 3f)];
        // Has the same base colour as the unlit cubes, so only the finish can make the two groups
        // look different.
        var lit = new EMaterial("Lit", Red) { Gloss = 0.8f };
        host.Scenes.LoadEmpty().Build(scene =>
        {
            foreach (var at in unlitAt) Shape(scene, at, MeshShape.Cube, Unlit(Red));
            foreach (var at in litAt) Shape(scene, at, MeshShape.Cube, lit);
        });

        // Locals declared with using are disposed in reverse order, so the renderer is released
        // before the window closes. Render cannot serve here because it disposes its renderer
        // before returning, and BatchCount is read afterwards.
        using var window = new HiddenWindow();
        using var renderer = new SceneRenderer();
        var shot = window.Draw(host, renderer);
        try
        {
            // Six cubes with two finishes must count as one batch. The colour checks below then
            // show that sharing the draw did not mix up the finishes.
            Assert.Equal(1, renderer.BatchCount);
            var red = ColorConvert.ToRaylib(Red);
            foreach (var at in unlitAt)
            {
                Assert.True(host.Cameras.WorldToScreen(at, out var p));
                Assert.True(Close(Median(shot, p), red, 12), $"unlit copy at {at} came out {Median(shot, p)}");
            }
            foreach (var at in litAt)
            {
                Assert.True(host.Cameras.WorldToScreen(at, out var p));
                // Shading has to move at least one channel by more than 12 from the plain red,
                // otherwise the copy counts as unlit.
                Assert.False(Close(Median(shot, p), red, 12), $"lit copy at {at} was drawn unlit: {Median(shot, p)}");
            }
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [DisplayFact]
    public void Interface_draws_partly_filled_images_and_texts_in_place()
    {
        var host = new GameHost();
        // Assigned inside the scene callback and needed after rendering, hence nullable here and
        // read with the null-forgiving operator below.
        UiImage? bar = null;
        UiText? text = null;
        host.Scenes.LoadEmpty().Build(scene =>
        {
            bar = scene.CreateObject("Bar").AddComponent<UiImage>();
            bar.Size = new Vector2(400f, 60f);
            bar.Offset = new Vector2(0f, -200f);
            bar.Color = Green;
            bar.FillAmount = 0.5f;
            text = scene.CreateObject("Text").AddComponent<UiText>();
            text.Text = "WWWW\nWWWW";
            text.Size = new Vector2(400f, 160f);
            text.Offset = new Vector2(0f, 150f);
            text.FontSize = 60f;
            text.Color = Magenta;
        });

        var shot = Render(host, frames: 1);
        try
        {
            var r = bar!.GetScreenRect();
            // The bar is half filled, so the points at 25% and 75% of its width are the middles of
            // the filled and the empty half, well away from the boundary between them.
            var filled = new Vector2(r.X + r.Width * 0.25f, r.Center.Y);
            var empty = new Vector2(r.X + r.Width * 0.75f, r.Center.Y);
            Assert.True(Close(Median(shot, filled), ColorConvert.ToRaylib(Green), 10), "the filled half of the bar is missing");
            // The tolerance is wider here than above, which makes this check stricter: the empty
            // half must differ from green by more than 60 in some channel, so even a faint green
            // fill fails.
            Assert.False(Close(Median(shot, empty), ColorConvert.ToRaylib(Green), 60), "the empty half of the bar was filled");

            var t = text!.GetScreenRect();
            // The text has two lines, so the rectangle is split at half its height and each half
            // must hold its own share of magenta pixels.
            var upper = CountNear(shot, t.X, t.Y, t.Width, t.Height * 0.5f, ColorConvert.ToRaylib(Magenta));
            var lower = CountNear(shot, t.X, t.Y + t.Height * 0.5f, t.Width, t.Height * 0.5f, ColorConvert.ToRaylib(Magenta));
            Assert.True(upper > 200 && lower > 200, $"both lines should show: {upper} and {lower} text pixels");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// Opens a window, draws the given number of frames and returns the last one as an image that
    /// the caller must unload. It needs at least one frame, because with zero the loop never runs
    /// and the default, empty image comes back.
    /// </summary>
    private static Image Render(GameHost host, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "scene renderer test");
        try
        {
            // Disposed on leaving the try block, before the finally closes the window its graphics
            // resources belong to.
            using var renderer = new SceneRenderer();
            var ui = new InterfaceRenderer(renderer.Ui, renderer.Textures);
            Assert.True(renderer.IsValid, "the shaders did not compile");
            Image shot = default;
            for (var f = 0; f < frames; f++)
            {
                host.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(host);
                ui.Draw(host);
                if (f == frames - 1)
                {
                    // Raylib queues 2D drawing in a batch that EndDrawing would normally flush.
                    // Flushing it here puts queued shapes and texts into the framebuffer before it
                    // is read, and reading before EndDrawing avoids depending on what the buffers
                    // hold after the swap.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            return shot;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A hidden window for one test that also needs the renderer it drew with.</summary>
    private sealed class HiddenWindow : IDisposable
    {
        public HiddenWindow()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(540, 960, "scene renderer test");
        }

        /// <summary>
        /// Steps and draws a single frame without the interface, and takes the screenshot before
        /// EndDrawing as Render does. The renderer stays with the caller, who can still read its
        /// counters, and the returned image must be unloaded by the caller too.
        /// </summary>
        public Image Draw(GameHost host, SceneRenderer renderer)
        {
            Assert.True(renderer.IsValid, "the shaders did not compile");
            host.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(host);
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return shot;
        }

        public void Dispose() => Raylib.CloseWindow();
    }

    /// <summary>
    /// Creates an object whose mesh is 1.2 units along each axis, named after its shape. Tests that
    /// need other proportions overwrite Size afterwards.
    /// </summary>
    private static SceneObject Shape(Scene scene, Vector3 at, MeshShape shape, EMaterial material)
    {
        var obj = scene.CreateObject(shape.ToString(), at);
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = new Vector3(1.2f);
        r.Material = material;
        return obj;
    }

    private static EMaterial Unlit(EColor color) => new("Unlit", color) { Unlit = true, Gloss = 0f };

    /// <summary>
    /// Gives each pixel the same colour, so neither texture filtering nor the cube's texture
    /// coordinates can change what is sampled. MarkChanged follows once the pixels are written.
    /// </summary>
    private static ETexture Solid(EColor color)
    {
        var t = new ETexture("Solid", 2, 2);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = color;
        t.MarkChanged();
        return t;
    }

    /// <summary>Median of a 5x5 patch per channel, so one edge pixel cannot decide.</summary>
    private static RColor Median(Image img, Vector2 at)
    {
        var r = new List<int>(); var g = new List<int>(); var b = new List<int>();
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                // Clamping repeats border pixels when the patch hangs over the edge, so there are
                // always 25 samples and index 12 below stays the middle one.
                int x = Math.Clamp((int)at.X + dx, 0, img.Width - 1), y = Math.Clamp((int)at.Y + dy, 0, img.Height - 1);
                var c = Raylib.GetImageColor(img, x, y);
                r.Add(c.R); g.Add(c.G); b.Add(c.B);
            }
        }
        r.Sort(); g.Sort(); b.Sort();
        // Element 12 of 25 sorted values has twelve on either side. The channels are sorted
        // separately, so the result may be a colour that no single pixel has.
        return new RColor(r[12], g[12], b[12], 255);
    }

    /// <summary>
    /// Counts pixels within 20 per channel of the target in a rectangle given in screen pixels. The
    /// bounds are cut to whole numbers, the right and bottom edges are excluded, and positions
    /// outside the image are skipped rather than read.
    /// </summary>
    private static int CountNear(Image img, float x0, float y0, float w, float h, RColor target)
    {
        var n = 0;
        for (var y = (int)y0; y < (int)(y0 + h); y++)
        {
            for (var x = (int)x0; x < (int)(x0 + w); x++)
            {
                if (x >= 0 && y >= 0 && x < img.Width && y < img.Height && Close(Raylib.GetImageColor(img, x, y), target, 20)) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The tolerance is inclusive, applies to each channel on its own and ignores alpha. At 12, a
    /// red of 232 still matches 220 and 233 does not.
    /// </summary>
    private static bool Close(RColor a, RColor b, int tolerance)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
