using Seafloor.Engine.Core;
using Seafloor.Game.Levels;
using Seafloor.Game.Tuning;

namespace Seafloor.Content.Templates;

/// <summary>
/// The 24 level templates in playing order. What a level scatters and its target come from the
/// "EatableItemsData" tuning of the same index; a template carries the swimmer, the floor tiles,
/// the enemy groups and its flags. Every eighth index (0, 8, 16) is a transition level.
/// </summary>
public static class LevelTemplates
{
    public const int Count = 24;
    public const int StageLength = 8;

    public static readonly int[] BonusLevels = [5, 13, 21];
    public static readonly int[] EnemyLevels = [3, 6, 7, 10, 11, 14, 15, 18, 19, 22, 23];
    public const int ReviewLevel = 2;

    public static IReadOnlyList<Template> All { get; } = Enumerable.Range(0, Count).Select(Build).ToArray();

    public static string PlayerFor(int index) => index < 12 ? PlayerTemplates.Fish : PlayerTemplates.Ray;

    /// <summary>Urchins per level: more and bigger ones as the game goes on.</summary>
    public static (int small, int big) EnemiesFor(int index) =>
        Array.IndexOf(EnemyLevels, index) is var n and >= 0 ? (4 + n, n / 3) : (0, 0);

    private static Template Build(int index) => new($"Level {index + 1:00}", root =>
    {
        var playerParent = root.AddChild(new SceneObject("Player"));
        var environmentParent = root.AddChild(new SceneObject("Environment"));
        var consumableParent = root.AddChild(new SceneObject("Consumables"));
        var enemyParent = root.AddChild(new SceneObject("Enemies"));

        var level = new Level
        {
            player = index < 12 ? PlayerTemplates.FishTemplate : PlayerTemplates.RayTemplate,
            playerParent = playerParent,
            environmentParent = environmentParent,
            consumableProductParent = consumableParent,
            enemyParent = enemyParent,
            isBonusLevel = Array.IndexOf(BonusLevels, index) >= 0,
            isEnemyLevel = Array.IndexOf(EnemyLevels, index) >= 0,
            showReviewPanelAfterThisLevel = index == ReviewLevel,
            environmentPrefab = TilesFor(index),
        };
        var (small, big) = EnemiesFor(index);
        level.enemies.Add(new Enemies { numberOfEnemiesToSpawned = small, enemies = { EnemyTemplates.Urchin, EnemyTemplates.BigUrchin } });
        if (big > 0) level.enemies.Add(new Enemies { numberOfEnemiesToSpawned = big, enemies = { EnemyTemplates.BigUrchin } });
        // The level's own listener: created and gone with the level, so only the live level counts.
        root.AddComponent(level);
        EventWiring.Listen(root, "ProductConsumed", level.OnProductConsumed);
    });

    /// <summary>
    /// One tile a level: it carries a floor far wider than the view, so wherever the level moves
    /// it the sand lies still; two tiles would lay two floors over each other.
    /// </summary>
    private static List<Template> TilesFor(int index) => (index % 3) switch
    {
        0 => [TileTemplates.Sand],
        1 => [TileTemplates.Rocks],
        _ => [TileTemplates.Weed],
    };
}
