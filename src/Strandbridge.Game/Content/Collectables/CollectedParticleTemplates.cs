using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Content.Collectables;

/// <summary>The burst a pick-up leaves when taken: a puff of small bits of its colour that removes itself.</summary>
public static class CollectedParticleTemplates
{
    public const int BurstCount = 18;
    public const float MaxLifetime = 0.7f;

    public static Template Create(string name, Color color) => new(name, (scene, parent) =>
    {
        var burst = scene.CreateObject(name, parent);
        var effect = burst.AddComponent<ParticleEffect>();
        effect.Capacity = 32;
        effect.BurstCount = BurstCount;
        effect.RatePerSecond = 0f;
        effect.Duration = 0.1f;
        effect.Looping = false;
        effect.StartColor = Color.Lerp(color, Color.White, 0.15f);
        effect.EndColor = color.WithAlpha(0f);
        effect.StartSize = 0.22f;
        effect.StartSizeVariation = 0.4f;
        effect.EndSizeScale = 0.2f;
        effect.StartSpeedMin = 2.5f;
        effect.StartSpeedMax = 5f;
        effect.LifetimeMin = 0.35f;
        effect.LifetimeMax = MaxLifetime;
        effect.Gravity = new Vector3(0f, -7f, 0f);
        effect.Drag = 1.5f;
        effect.Shape = ParticleEffectShape.Sphere;
        effect.ShapeRadius = 0.25f;
        effect.PlayOnActivate = true;
        effect.DestroyOnFinish = true;
        return burst;
    });
}
