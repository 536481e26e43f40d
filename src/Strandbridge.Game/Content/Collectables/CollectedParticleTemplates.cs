using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Game.Content.Collectables;

/// <summary>
/// The burst a pick-up leaves when taken: a fountain of small bits of its colour thrown up from the pick-up's spot on
/// the floor, which removes itself when the last bit has faded.
/// </summary>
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
        effect.StartSpeedMin = 3.5f;
        effect.StartSpeedMax = 6f;
        effect.LifetimeMin = 0.35f;
        effect.LifetimeMax = MaxLifetime;
        effect.Gravity = new Vector3(0f, -9f, 0f);
        effect.Drag = 1.5f;
        effect.Shape = ParticleEffectShape.Cone;
        effect.ConeAngle = 55f;
        effect.ShapeRadius = 0.3f;
        effect.PlayOnActivate = true;
        effect.DestroyOnFinish = true;
        return burst;
    });
}
