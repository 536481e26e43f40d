/*
 * Renders a fixed animated scene with the desktop drawing classes and reports whether its last
 * frame was written to an image. Run opens the window, creates the renderers and loops over the
 * frames: SmokeScene.Update moves the scene, the Draw helpers issue the solid parts, then come
 * hair, shadows, particles and interface. Time comes from the frame number, not from a clock, so
 * the scene's motion is the same on each run. Several positions are written in more than one place
 * and have to be changed together, such as the two figures' feet, heads and shadows.
 */
using System.Numerics;
using Raylib_cs;
using Strandbridge.Desktop.Rendering;

namespace Strandbridge.Desktop.Tests.Rendering;

/// <summary>
/// Opens a phone-shaped window, draws a small scene with every part of the drawing toolkit (sky, sea, a
/// stage slab, lit boxes and spheres, a figure with swinging hair, shadows, particles, interface), saves a
/// screenshot and closes. Used by the window test. Needs a display: check for one first (DisplayProbe),
/// raylib crashes without one.
/// </summary>
internal static class RenderSmoke
{
    /// <summary>
    /// Strands per figure. With two figures the hair mesh and SmokeScene both hold StrandCount * 2,
    /// the first half for the first figure.
    /// </summary>
    private const int StrandCount = 8;
    private const int StrandPoints = 18;

    /// <summary>
    /// Returns true only if the last frame was exported. An invalid shader gives false, and so does
    /// a frame count of zero, because the loop that saves never runs.
    /// </summary>
    public static bool Run(string screenshotPath, int frames = 40, bool hidden = true, bool msaa = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        // Has to come before InitWindow, since the hidden and multisample flags take effect when
        // the window is created.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(540, 960, "Strandbridge render check");
        bool saved = false;
        try
        {
            // These objects are released in reverse order when the try block is left, also on the
            // early return, and so before CloseWindow ends the graphics context. The textures are
            // created before the sky, which borrows one of them, and therefore outlive it.
            using var shader = new LitShader();
            using var meshes = new MeshLibrary();
            using var textures = new ProceduralTextures();
            using var sky = new SkyRenderer(textures.Ripples);
            using var hair = new HairTubeMesh(StrandCount * 2, StrandPoints);
            using var ui = new UiRenderer();
            var shadows = new ShadowBlobRenderer(textures.Shadow);
            var particles = new ParticleBatch(textures.SoftDot, textures.Square);
            var blocks = new InstanceBatch(64);
            var scene = new SmokeScene();
            if (!shader.IsValid) return false;

            for (int frame = 0; frame < frames; frame++)
            {
                // Thirty steps to the second: with the default 40 frames the picture is taken at t
                // = 39 / 30 = 1.3.
                float t = frame / 30f;
                scene.Update(t);
                Camera3D camera = WorldMirror.Camera(new Vector3(0.8f, 7.4f, -5.6f), new Vector3(0f, 0.4f, 3.6f), 50f);
                // Set before the first lit draw, so the whole frame is shaded for the same camera.
                shader.SetCamera(camera);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Palette.Horizon);
                // Fills the window in screen coordinates, so it is drawn before the 3D mode begins
                // and lies behind the rest.
                sky.DrawBackground(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginMode3D(camera);
                // near things first, the sea last: hidden pixels then fail the depth test before shading
                DrawFigure(shader, meshes, textures, new Vector3(0f, 0f, 1.2f), 0);
                DrawFigure(shader, meshes, textures, new Vector3(-1.8f, 0f, 5.5f), 1);
                DrawPickUps(shader, meshes, textures, t);
                DrawStage(shader, meshes, blocks, textures);
                sky.DrawSea(shader, camera);

                hair.Begin();
                for (int s = 0; s < scene.Strands.Length; s++)
                {
                    // The first eight strands belong to the figure in slot 0 and the rest to slot
                    // 1, so the colours match the hair caps that DrawFigure takes from
                    // Palette.Hair.
                    hair.AddStrand(scene.Strands[s], 0.075f, s < StrandCount ? Palette.HairBlue : Palette.HairOrange);
                }
                hair.End();
                hair.Draw(shader);

                // Shadows and particles follow the solid parts, so their soft edges blend over
                // what is already drawn.
                shadows.Begin();
                shadows.Add(new Vector3(0f, 0f, 1.2f), 0.75f, 1f);
                shadows.Add(new Vector3(-1.8f, 0f, 5.5f), 0.75f, 1f);
                // Dropping Y to 0 puts the shadow on the floor, whose top is at 0. It stays still
                // while the pick-up above it bobs.
                for (int i = 0; i < 4; i++) shadows.Add(PickUpPosition(i) with { Y = 0f }, 0.45f, 0.8f);
                shadows.End();

                particles.Draw(camera, scene.SparkPositions, scene.SparkColors, scene.SparkSizes, default, scene.SparkPositions.Length, ParticleShape.SoftDot);
                particles.Draw(camera, scene.ConfettiPositions, scene.ConfettiColors, scene.ConfettiSizes, scene.ConfettiAngles, scene.ConfettiPositions.Length, ParticleShape.Square);
                Raylib.EndMode3D();

                // The interface comes after EndMode3D because it is laid out in window pixels.
                ui.NextFrame();
                DrawInterface(ui, t);

                if (frame == frames - 1)
                {
                    // The last draws, mostly interface, may still wait in raylib's batch; the
                    // flush brings them into the picture. Saving happens before EndDrawing swaps
                    // the buffers.
                    Rlgl.DrawRenderBatchActive();
                    saved = SaveScreen(screenshotPath);
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return saved;
    }

    private static bool SaveScreen(string path)
    {
        // The full path gives a bare file name a folder too; the result is null only for a root
        // path.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        // Freed whether or not the export worked, as the image lives in unmanaged memory.
        Raylib.UnloadImage(img);
        return ok;
    }

    private static void DrawStage(LitShader shader, MeshLibrary meshes, InstanceBatch blocks, ProceduralTextures textures)
    {
        var floorSize = new Vector3(7f, 0.6f, 11f);
        // The rim reaches 0.15 past the floor on each side. Its top is at -0.33 + 0.25 = -0.08,
        // below the floor's top at 0, so the two surfaces don't flicker against each other.
        Mesh rim = meshes.RoundedSlab(floorSize + new Vector3(0.3f, -0.1f, 0.3f), 0.75f);
        Mesh floor = meshes.RoundedSlab(floorSize, 0.6f);
        shader.Draw(floor, WorldMirror.ModelMatrix(new Vector3(0f, -0.3f, 2.5f), Quaternion.Identity, Vector3.One), Palette.Sand);
        shader.Draw(rim, WorldMirror.ModelMatrix(new Vector3(0f, -0.33f, 2.5f), Quaternion.Identity, Vector3.One), Palette.Rim);

        Mesh wall = meshes.RoundedSlab(new Vector3(0.3f, 0.5f, 10f), 0.15f);
        // Centred at half its height, so the wall stands on the floor, and at x = 3.3 its outer
        // face stays 0.05 inside the floor's edge.
        shader.Draw(wall, WorldMirror.ModelMatrix(new Vector3(-3.3f, 0.25f, 2.5f), Quaternion.Identity, Vector3.One), Palette.WallPastel);
        shader.Draw(wall, WorldMirror.ModelMatrix(new Vector3(3.3f, 0.25f, 2.5f), Quaternion.Identity, Vector3.One), new Color(250, 200, 220, 255));

        // a walkway of separate blocks leaving the stage: the left one taken by blue hair, the right one still plain
        for (int i = 0; i < 9; i++)
        {
            // The floor ends at z = 2.5 + 5.5 = 8. The first block covers 8.3 to 8.9, and a step
            // of 0.72 with a depth of 0.6 leaves gaps of 0.12.
            float z = 8.6f + i * 0.72f;
            blocks.Add(new Vector3(-1.2f, -0.15f, z), Quaternion.Identity, new Vector3(1.1f, 0.3f, 0.6f), i < 5 ? Palette.HairBlue : new Color(236, 236, 240, 255));
            // The yaw grows along the row to 0.64 radians at the ninth block, which shows rotation
            // passing through the instance data.
            blocks.Add(new Vector3(1.6f, -0.15f, z), Quaternion.CreateFromYawPitchRoll(0.08f * i, 0f, 0f), new Vector3(1.1f, 0.3f, 0.6f), new Color(236, 236, 240, 255));
        }
        // Add only collects; the 18 blocks are drawn here together as scaled copies of one unit
        // cube.
        blocks.Flush(shader, meshes.GetInstanced(UnitShape.Cube));
        _ = textures;
    }

    /// <summary>
    /// Places four pick-ups in a row at x = -2.2, -0.75, 0.7 and 2.15. Their shadows and the spark
    /// burst use it too, so they follow when it changes.
    /// </summary>
    private static Vector3 PickUpPosition(int i) => new(-2.2f + i * 1.45f, 0.45f, 4.0f);

    private static void DrawPickUps(LitShader shader, MeshLibrary meshes, ProceduralTextures textures, float t)
    {
        for (int i = 0; i < 4; i++)
        {
            // Adding i shifts the phase, so the four bob out of step, 0.08 up and down.
            Vector3 p = PickUpPosition(i) + new Vector3(0f, 0.08f * MathF.Sin(t * 3f + i), 0f);
            Quaternion spin = Quaternion.CreateFromYawPitchRoll(t * 1.5f + i, 0.3f, 0f);
            shader.SetMaterial(0.35f, 0f);
            shader.Draw(meshes.Get(i % 2 == 0 ? UnitShape.Sphere : UnitShape.Cube), WorldMirror.ModelMatrix(p, spin, new Vector3(0.62f)), Color.White, textures.HairPattern(i));
        }
        // Turns the gloss off again, because DrawStage comes next and sets no material of its own.
        shader.SetMaterial(0f, 0f);
    }

    /// <summary>
    /// Builds a figure from scaled unit shapes, measured upwards from feet, the point on the ground
    /// between the legs. The slot picks the dress texture and hair colour.
    /// </summary>
    private static void DrawFigure(LitShader shader, MeshLibrary meshes, ProceduralTextures textures, Vector3 feet, int slot)
    {
        Quaternion q = Quaternion.Identity;
        Mesh cyl = meshes.Get(UnitShape.Cylinder), sphere = meshes.Get(UnitShape.Sphere), cap = meshes.Get(UnitShape.Hemisphere);
        // legs
        for (int side = -1; side <= 1; side += 2)
        {
            shader.Draw(cyl, WorldMirror.ModelMatrix(feet + new Vector3(side * 0.12f, 0.3f, 0f), q, new Vector3(0.16f, 0.6f, 0.16f)), Palette.Skin);
            shader.Draw(sphere, WorldMirror.ModelMatrix(feet + new Vector3(side * 0.12f, 0.05f, 0.04f), q, new Vector3(0.2f, 0.12f, 0.28f)), new Color(90, 96, 130, 255));
        }
        // dress: a widening cylinder, faked by a scaled cylinder and a rounded top
        shader.Draw(cyl, WorldMirror.ModelMatrix(feet + new Vector3(0f, 0.85f, 0f), q, new Vector3(0.62f, 0.6f, 0.5f)), Color.White, textures.Dress(slot));
        shader.Draw(cap, WorldMirror.ModelMatrix(feet + new Vector3(0f, 1.15f, 0f), q, new Vector3(0.62f, 0.3f, 0.5f)), Color.White, textures.Dress(slot));
        // arms
        for (int side = -1; side <= 1; side += 2)
        {
            // Rolls the arm by about 20 degrees, with the sign of side making the two lean
            // opposite ways.
            Quaternion arm = Quaternion.CreateFromYawPitchRoll(0f, 0f, side * 0.35f);
            shader.Draw(cyl, WorldMirror.ModelMatrix(feet + new Vector3(side * 0.38f, 0.95f, 0f), arm, new Vector3(0.12f, 0.5f, 0.12f)), Palette.Skin);
        }
        // big round head, a third of the height
        shader.Draw(sphere, WorldMirror.ModelMatrix(feet + new Vector3(0f, 1.52f, 0f), q, new Vector3(0.62f)), Palette.Skin);
        shader.SetMaterial(0.4f, 0f);
        // Slightly wider than the head, raised by 0.08 and moved back by 0.05, so it covers the
        // crown and back while the face shows in front, towards +z.
        shader.Draw(sphere, WorldMirror.ModelMatrix(feet + new Vector3(0f, 1.6f, -0.05f), q, new Vector3(0.66f, 0.6f, 0.64f)), Palette.Hair(slot));
        shader.SetMaterial(0f, 0f);
    }

    private static void DrawInterface(UiRenderer ui, float t)
    {
        // Read every frame, so the layout stays centred at the window's current size; the lower
        // controls are measured up from the bottom edge.
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        ui.DrawTextCentered("LEVEL 3", new Vector2(w * 0.5f, 58f), 46f, Color.White);
        // Drawn before the text that sits on it, as later interface draws cover earlier ones.
        UiRenderer.DrawPanel(new Rectangle(w * 0.5f - 110f, 96f, 220f, 54f), new Color(255, 255, 255, 235), 20f);
        ui.DrawText("Hair: 12m", new Vector2(w * 0.5f - 88f, 106f), 34f, Palette.TextOutline);
        // The fill shrinks with time, from 0.65 at the start to 0.39 at t = 1.3.
        UiRenderer.DrawBar(new Rectangle(w * 0.5f - 60f, 330f, 120f, 16f), 0.65f - 0.2f * t, new Color(255, 92, 92, 255), new Color(255, 255, 255, 200));
        UiRenderer.DrawJoystick(new Vector2(w * 0.5f, h - 250f), 70f, new Vector2(30f, -22f));
        UiRenderer.DrawArrow(new Vector2(w * 0.5f - 90f, h - 150f), new Vector2(w * 0.5f + 90f, h - 150f), 12f, Palette.WithAlpha(Color.White, 0.9f));
        ui.DrawButton(new Rectangle(w * 0.5f - 140f, h - 120f, 280f, 84f), "CONTINUE", new Color(76, 200, 92, 255), false);
    }

    /// <summary>The moving parts of the check scene, kept in arrays as the game keeps its own.</summary>
    private sealed class SmokeScene
    {
        public readonly Vector3[][] Strands = new Vector3[StrandCount * 2][];
        /// <summary>
        /// The particle arrays run in parallel: index i describes one particle, and the length of
        /// the position array is passed as the count, so the arrays of a group must be equally
        /// long.
        /// </summary>
        public readonly Vector3[] SparkPositions = new Vector3[40];
        public readonly Color[] SparkColors = new Color[40];
        public readonly float[] SparkSizes = new float[40];
        public readonly Vector3[] ConfettiPositions = new Vector3[60];
        public readonly Color[] ConfettiColors = new Color[60];
        public readonly float[] ConfettiSizes = new float[60];
        public readonly float[] ConfettiAngles = new float[60];

        public SmokeScene()
        {
            // The rows are allocated once; Update overwrites them in place.
            for (int s = 0; s < Strands.Length; s++) Strands[s] = new Vector3[StrandPoints];
        }

        /// <summary>
        /// Computes the whole scene from t alone and keeps nothing from the previous call, so any
        /// frame can be produced directly.
        /// </summary>
        public void Update(float t)
        {
            for (int s = 0; s < Strands.Length; s++)
            {
                bool second = s >= StrandCount;
                int k = s % StrandCount;
                Vector3 head = second ? new Vector3(-1.8f, 1.55f, 5.5f) : new Vector3(0f, 1.55f, 1.2f);
                // Centres the eight strands on the head: k = 0 gives -3.5 * 0.07 = -0.245 and k =
                // 7 gives 0.245.
                float spread = (k - (StrandCount - 1) * 0.5f) * 0.07f;
                // The outer strands start lower, following the curve of the head, and all start
                // 0.28 behind its centre.
                Vector3 root = head + new Vector3(spread, 0.05f - MathF.Abs(spread) * 0.5f, -0.28f);
                float length = second ? 2.2f : 4.2f;
                for (int i = 0; i < StrandPoints; i++)
                {
                    // Runs from 0 at the root to exactly 1 at the tip, which is why it divides by
                    // StrandPoints - 1.
                    float a = i / (float)(StrandPoints - 1);
                    // hangs down the back, then trails on the ground behind, swinging sideways
                    float drop = MathF.Min(a * 2.2f, 1f);
                    // The factor a holds the root still and lets the tip swing up to 0.25 to
                    // either side; k * 0.6 keeps neighbouring strands out of step.
                    float swing = MathF.Sin(t * 4f + a * 5f + k * 0.6f) * 0.25f * a;
                    // A smooth step from just above the root down to 0.05. The drop is complete at
                    // a = 1 / 2.2, so from point 8 of 18 on the strand lies along the ground.
                    float y = root.Y * (1f - drop * drop * (3f - 2f * drop)) + 0.05f;
                    float z = root.Z - 0.12f - a * length;
                    // Widens the fan towards the tip, where the offset from the root is four times
                    // the spread before swing.
                    float x = root.X + spread * (1f + 3f * a) + swing;
                    Strands[s][i] = new Vector3(x, MathF.Max(y, 0.05f), z);
                }
            }
            var burst = PickUpPosition(1);
            for (int i = 0; i < SparkPositions.Length; i++)
            {
                // Turns about 137.5 degrees from one spark to the next, which scatters them round
                // the burst instead of lining them up.
                float ang = i * 2.399963f;
                // The radius grows with time from 0.3 towards 1.5 and then starts over; i * 0.37
                // staggers the sparks.
                float r = 0.3f + (t * 1.5f + i * 0.37f) % 1.2f;
                SparkPositions[i] = burst + new Vector3(MathF.Cos(ang) * r, 0.3f + MathF.Sin(i * 1.7f) * 0.4f + r * 0.3f, MathF.Sin(ang) * r);
                // Opacity falls from about 0.81 at the smallest radius to 0.06 at the largest, so
                // a spark has almost vanished when it jumps back.
                SparkColors[i] = Palette.WithAlpha(Palette.Lerp(Palette.HairOrange, Color.White, 0.3f), 1f - r / 1.6f);
                SparkSizes[i] = 0.18f + 0.1f * MathF.Sin(i);
            }
            for (int i = 0; i < ConfettiPositions.Length; i++)
            {
                // The fractional parts scatter the pieces over 0 to 1 without a random generator,
                // giving x from -3 to 3 and z from 3 to 9.
                float fx = (i * 0.618f) % 1f, fz = (i * 0.382f + 0.5f) % 1f;
                // A piece sinks from y = 4.5 to 1.5 and then starts again at the top, one round
                // taking 3 / 0.8 = 3.75 seconds.
                float fall = (t * 0.8f + i * 0.13f) % 3f;
                ConfettiPositions[i] = new Vector3(-3f + fx * 6f, 4.5f - fall, 3f + fz * 6f);
                // The index runs up to 59, so Palette.Hair must accept values beyond the four
                // slots.
                ConfettiColors[i] = Palette.Hair(i);
                ConfettiSizes[i] = 0.22f;
                ConfettiAngles[i] = t * 5f + i;
            }
        }
    }
}
