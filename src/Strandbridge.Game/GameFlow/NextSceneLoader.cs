using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.GameFlow;

/// <summary>The boot scene: brings up analytics and, once they are ready, loads the next scene in build order.</summary>
public sealed class NextSceneLoader : Component
{
    protected override void OnCreate()
    {
        // The listener goes in first so a back end that is ready at once cannot be missed.
        Host.Analytics.AddReadyListener(OnBrevantReady);
        Host.Analytics.Initialize();
    }

    public void OnBrevantReady()
    {
        if (!SceneObject.Exists()) return;
        Host.Scenes.LoadScene(Scene.BuildIndex + 1);
    }
}
