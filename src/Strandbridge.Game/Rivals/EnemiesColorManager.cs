using Strandbridge.Engine.Scenes;
using Strandbridge.Game.Core;
using Strandbridge.Game.GameFlow;
using Strandbridge.Game.Hair;

namespace Strandbridge.Game.Rivals;

/// <summary>Gives every rival a hair colour of its own, different from the player's, at level start.</summary>
public sealed class EnemiesColorManager : Component
{
    /// <summary>The rivals' hair, in the order in which they receive colours.</summary>
    public EnemyHairController[] enemies = Array.Empty<EnemyHairController>();

    /// <summary>Working list of candidate colours.</summary>
    public readonly List<HairColors> hairColors = new();

    protected override void OnCreate() => EventManager.LevelInitialized.Subscribe(SetRandomColorToEnemies);

    public void SetRandomColorToEnemies()
    {
        hairColors.Add(HairColors.None);
        hairColors.Add(HairColors.Blue);
        hairColors.Add(HairColors.Orange);
        hairColors.Add(HairColors.Pink);
        hairColors.Add(HairColors.Green);
        hairColors.Remove(LevelManager.currentLevel!.playerHairColor);

        for (var i = 0; i < enemies.Length; i++)
        {
            // Index 0 is never drawn, so the first colour left in the list is never given out.
            if (hairColors.Count < 2)
            {
                Log.Warning($"There is no hair colour left for rival {i + 1} of {enemies.Length}; it keeps the colour it has.");
                break;
            }

            var index = Random.Range(1, hairColors.Count);
            var color = hairColors[index];
            hairColors.RemoveAt(index);
            enemies[i].SetEnemyColor(color);
        }
    }
}
