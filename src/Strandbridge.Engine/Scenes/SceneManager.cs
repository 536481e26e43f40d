using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// Scenes by build index. A load requested during a frame happens at the end of that frame and replaces the
/// whole scene: every old object is removed first, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<(string Name, Action<Scene> Build)> _buildOrder = new();
    private int _requestedIndex = -1;

    internal SceneManager(GameHost host) => _host = host;

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => _buildOrder.Count;

    /// <summary>Raised after a scene has been built (its components created), before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _buildOrder.Add((name, build));

    /// <summary>Asks for a scene to replace the current one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildOrder.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; {_buildOrder.Count} scenes are registered.");
        }

        _requestedIndex = buildIndex;
    }

    public bool HasPendingLoad => _requestedIndex >= 0;

    /// <summary>Loads at once; for start-up and fixtures, not for use inside a frame.</summary>
    public Scene LoadImmediately(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
        return ActiveScene!;
    }

    /// <summary>An empty scene outside the build order, for fixtures.</summary>
    public Scene LoadEmpty(string name = "Fixture")
    {
        _host.MakeCurrent();
        ActiveScene?.Unload();
        _host.OnSceneUnloaded();
        ActiveScene = new Scene(_host, -1, name);
        return ActiveScene;
    }

    internal void ApplyPendingLoad()
    {
        if (_requestedIndex < 0) return;
        var index = _requestedIndex;
        _requestedIndex = -1;
        _host.MakeCurrent();
        ActiveScene?.Unload();
        _host.OnSceneUnloaded();
        var (name, build) = _buildOrder[index];
        var scene = new Scene(_host, index, name);
        ActiveScene = scene;
        scene.Build(build);
        SceneLoaded?.Invoke(scene);
    }
}
