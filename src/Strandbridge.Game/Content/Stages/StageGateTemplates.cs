using System.Numerics;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.Stages;

namespace Strandbridge.Game.Content.Stages;

/// <summary>The volume across a stage's entrance that tells a character it has reached the stage.</summary>
public static class StageGateTemplates
{
    public const float Depth = 1f;
    public const float Height = 3f;

    /// <summary>A gate <paramref name="width"/> units wide across local x; list it in the stages manager.</summary>
    public static Template Create(float width, string name = "Stage gate") => new(name, (scene, parent) =>
    {
        var gate = scene.CreateObject(name, parent);
        gate.Tag = Tags.StageEnterTrigger;
        var volume = gate.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(width, Height, Depth);
        volume.Center = new Vector3(0f, Height * 0.5f, 0f);
        gate.AddComponent<StageEnterTrigger>();
        return gate;
    });
}
