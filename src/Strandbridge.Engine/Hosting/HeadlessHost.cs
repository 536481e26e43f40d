using Strandbridge.Engine.Input;

namespace Strandbridge.Engine.Hosting;

/// <summary>
/// A host without a window: frames of a fixed length, input from a script. Tests and headless runs use it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessHost(HostOptions? options = null, float frameDelta = DefaultFrameDelta)
    {
        options ??= new HostOptions();
        Script = options.Input as ScriptedInput ?? new ScriptedInput();
        options.Input ??= Script;
        Host = new GameHost(options);
        FrameDelta = frameDelta;
    }

    public GameHost Host { get; }

    public ScriptedInput Script { get; }

    public float FrameDelta { get; set; }

    public void Frame() => Frame(FrameDelta);

    public void Frame(float realDelta)
    {
        Host.Step(realDelta);
        Host.RunGuiPass();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for this much real time.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if <paramref name="maxSeconds"/> of real time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }

        return condition();
    }
}
