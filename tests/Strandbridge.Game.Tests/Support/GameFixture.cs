using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Tests.Support;

/// <summary>
/// A headless host with an empty scene holding the event hub. The game's statics live in the host's registries,
/// so each test starts clean, also beside others running at the same time. Build the objects a behaviour needs,
/// then step frames.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(ulong seed = 1, Engine.Input.IInputSource? input = null)
    {
        Headless = new HeadlessHost(new HostOptions { Seed = seed, Input = input });
        Scene = Host.Scenes.LoadEmpty();
        Hub = Scene.CreateObject("Hub").AddComponent<EventManager>();
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public Scene Scene { get; }

    public EventManager Hub { get; }

    public void Frames(int count) => Headless.Frames(count);

    public void RunSeconds(float seconds) => Headless.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Headless.RunUntil(condition, maxSeconds);

    /// <summary>Builds objects as one construction, like a template: OnCreate runs after all are made.</summary>
    public void Build(Action<Scene> build) => Scene.Build(build);

    public void Dispose()
    {
        Host.Scenes.LoadEmpty("Disposed");
        EventManager.ClearAll();
    }
}
