using Raylib_cs;
using Strandbridge.Desktop.Rendering;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Desktop;

/// <summary>Draws one frame of the host: the world, then the interface, then the debug overlay.</summary>
internal sealed class GameView : IDisposable
{
    private readonly GameHost _host;
    private readonly SceneRenderer _scene;
    private readonly InterfaceRenderer _interface;

    /// <summary>Needs the window open: the renderers upload their shaders, meshes and font.</summary>
    public GameView(GameHost host)
    {
        _host = host;
        _scene = new SceneRenderer();
        _interface = new InterfaceRenderer(_scene.Ui, _scene.Textures);
    }

    public void Draw(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        _scene.Draw(_host);
        _interface.Draw(_host);
        _host.RunGuiPass();
        var areas = _host.Gui.TextAreas;
        for (var i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (a.Text.Length == 0) continue;
            Raylib.DrawRectangle((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height, new Color(0, 0, 0, 140));
            Raylib.DrawText(a.Text, (int)a.X + 6, (int)a.Y + 4, 14, Color.White);
        }

        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>Raised when a screenshot could not be written (the message is on standard error).</summary>
    public event Action? ScreenshotFailed;

    private void SaveScreenshot(string path)
    {
        // Flush first, or batched shapes are missing from the capture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full)) return;
            Console.Error.WriteLine($"error: the screenshot could not be written to '{full}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"error: the screenshot could not be written to '{path}': {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        ScreenshotFailed?.Invoke();
    }

    public void Dispose() => _scene.Dispose();
}
