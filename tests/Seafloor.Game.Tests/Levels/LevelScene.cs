/*
 * Prepares what a level reads while it is built, then hands the world to FlowScene. The
 * constructor registers the collectibles and adds the tuning before any level exists, and the
 * level templates run only when Begin plays the first frame. Between the two a test can still
 * replace the tuning or add templates. Consume raises the event that each level root listens for,
 * so touches take the event route to the level.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Tuning;

namespace Seafloor.Game.Tests.Levels;

/// <summary>
/// The flow scene with tuning in force and level templates that build a real field: a plain
/// player, tile templates at the floor's height, collectibles under "Collectables/" and enemy
/// groups, each level's flags chosen by the test.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public const float TileHeight = -180f;

    public static readonly Template Player = new("Fish", _ => { }, new Vector3(0, -179, 0));
    public static readonly Template EnemyA = new("EnemyA", _ => { });
    public static readonly Template EnemyB = new("EnemyB", _ => { });
    public static readonly Template EnemyC = new("EnemyC", _ => { });

    /// <summary>
    /// All levels share these settings, so the level after the first has the same target, flags and
    /// enemy groups.
    /// </summary>
    public LevelScene(int target = 10, int items = 20, int tiles = 2, bool bonus = false, bool enemy = false,
        int levelInterval = 1, int savedLevel = 0, int levelCount = 8, List<Enemies>? groups = null, string[]? names = null,
        bool review = false, float countdown = 30f)
    {
        var world = new FlowWorld();
        RegisterCollectibles(world.World);
        var config = new SceneObject("RemoteConfigManager");
        Config = config.AddComponent<RemoteConfigManager>();
        world.World.Add(config);
        var data = new LevelData();
        // One record for each level index; a level whose index has no record stays empty and logs
        // an error.
        for (var i = 0; i < levelCount; i++)
            data.productsConsumables.Add(new Consumable { target = target, numberOfItemsSpawned = items, consumableProducts = new List<string>(names ?? ["Pearl", "Shell"]) });
        Config.consumeable = data;
        Config.levelInterval = levelInterval;

        // A savedLevel of 0 writes no save at all, and the game then starts at the first level
        // anyway.
        Scene = new FlowScene(levelCount: levelCount, save: savedLevel > 0, savedLevel: savedLevel, world: world,
            levelTemplate: i => LevelTemplate(i, tiles, bonus, enemy, groups, review), countdown: countdown);
    }

    public FlowScene Scene { get; }
    public RemoteConfigManager Config { get; }
    /// <summary>
    /// Reads the designated level each time, so after a rebuild it returns the new one. Keep a
    /// reference to compare with the old. Null before Begin.
    /// </summary>
    public Level Level => Level.Instance!;

    public static void RegisterCollectibles(World world)
    {
        foreach (var name in new[] { "Pearl", "Shell" })
            world.Resources.AddTemplate(Level.CollectablesFolder + name, new Template(name, _ => { }));
    }

    /// <summary>
    /// The build action runs for each copy made, so each copy gets its own Level and parent
    /// objects. The enemy group objects in the list are shared between copies.
    /// </summary>
    public static Template LevelTemplate(int index, int tiles, bool bonus, bool enemy, List<Enemies>? groups, bool review) =>
        new($"L{index}", root =>
        {
            var level = new Level
            {
                player = Player,
                playerParent = root.AddChild(new SceneObject("Player")),
                environmentParent = root.AddChild(new SceneObject("Environment")),
                consumableProductParent = root.AddChild(new SceneObject("Consumables")),
                enemyParent = root.AddChild(new SceneObject("Enemies")),
                isBonusLevel = bonus,
                isEnemyLevel = enemy,
                showReviewPanelAfterThisLevel = review,
            };
            // Each tile is a template of its own, so the tile count a test asks for is the number
            // the level instantiates.
            for (var t = 0; t < tiles; t++)
                level.environmentPrefab.Add(new Template($"Tile{t}", _ => { }, new Vector3(0, TileHeight, 0)));
            if (groups is not null) level.enemies.AddRange(groups);
            root.AddComponent(level);
            // Runs while the level is being built, so the events manager must be in the world by
            // then.
            FlowScene.Listen(root, GameEventNames.ProductConsumed, level.OnProductConsumed);
        });

    /// <summary>Builds the first level (the first frame) and forgets the start-up lines.</summary>
    public LevelScene Begin()
    {
        Scene.Flow.Host.RunFrame();
        return this;
    }

    public void Consume(int value = 1) => Scene.Raise(GameEventNames.ProductConsumed, value);

    public void Dispose() => Scene.Dispose();
}
