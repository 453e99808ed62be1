using System.Numerics;
using Seafloor.Content;
using Seafloor.Content.Templates;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Tuning;

namespace Seafloor.Bench.Flow;

/// <summary>
/// The game as the program boots it (the run's services, the start-up scene, the game scene),
/// run headless to its first level, with a level of the benchmark's own size swapped in: the
/// real swimmer, tile, urchin and collectible templates, and a tuning record asking for as many
/// items as the benchmark wants.
/// </summary>
public sealed class BenchGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Every collectible name, so each item draws its own kind as in play.</summary>
    public static readonly List<string> AllCollectibles = CollectibleTemplates.All.Select(c => c.Name).ToList();

    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-bench-game-").FullName;

    public BenchGame(int seed = 1)
    {
        World = GameBoot.CreateWorld(new RunOptions { Headless = true, DataDir = _folder, Seed = seed }, echoConsole: false);
        Host = new FrameLoop(World, FrameTime);
        if (!Host.RunUntil(() => Level.Instance is { IsAlive: true }, 600))
            throw new InvalidOperationException("the game never reached its first level: " + LastProblem());
    }

    public World World { get; }
    public FrameLoop Host { get; }

    public string LastProblem() =>
        World.Console.Entries.LastOrDefault(e => e.Level is ConsoleLevel.Error or ConsoleLevel.Exception)?.Text ?? "(no error logged)";

    /// <summary>
    /// A level template made the way the game's own are: the fish, the tiles in the order given,
    /// one group of small urchins, and the level's consumption listener.
    /// </summary>
    public static Template LevelTemplate(int tiles, int urchins) => new("Bench Level", root =>
    {
        var level = new Level
        {
            player = PlayerTemplates.FishTemplate,
            playerParent = root.AddChild(new SceneObject("Player")),
            environmentParent = root.AddChild(new SceneObject("Environment")),
            consumableProductParent = root.AddChild(new SceneObject("Consumables")),
            enemyParent = root.AddChild(new SceneObject("Enemies")),
            isEnemyLevel = urchins > 0,
        };
        Template[] kinds = [TileTemplates.Sand, TileTemplates.Rocks, TileTemplates.Weed];
        for (var i = 0; i < tiles; i++) level.environmentPrefab.Add(kinds[i % kinds.Length]);
        level.enemies.Add(new Enemies { numberOfEnemiesToSpawned = urchins, enemies = { EnemyTemplates.Urchin } });
        root.AddComponent(level);
        EventWiring.Listen(root, "ProductConsumed", level.OnProductConsumed);
    });

    /// <summary>Makes the tuning of the level being played ask for <paramref name="items"/> collectibles and a target never reached.</summary>
    public void SetItems(int items)
    {
        var index = LevelManager.Instance!.currentLevelNumber;
        var levels = new LevelData();
        for (var i = 0; i <= index; i++)
            levels.productsConsumables.Add(new Consumable { target = int.MaxValue, numberOfItemsSpawned = items, consumableProducts = AllCollectibles });
        RemoteConfigManager.Instance!.consumeable = levels;
    }

    /// <summary>Destroys the level in play and builds <paramref name="template"/> in its place, as the level sequence would.</summary>
    public Level Replace(Template template)
    {
        var sequence = LevelManager.Instance!;
        if (sequence._currentLevel is { IsDestroyed: false } old) World.Destroy(old);
        UIManager.Instance!.PrepareForNewLevel();
        sequence._currentLevel = World.Instantiate(template);
        return Level.Instance ?? throw new InvalidOperationException("the new level took no designation: " + LastProblem());
    }

    /// <summary>Steers the stick along a circle, pulling back onto it when the swimmer drifts.</summary>
    public static Vector2 AlongCircle(Vector3 position, Vector2 centre, float radius)
    {
        var at = new Vector2(position.X, position.Z) - centre;
        var distance = at.Length();
        if (distance < 1e-3f) return Vector2.UnitX;
        var outward = at / distance;
        var tangent = new Vector2(-outward.Y, outward.X);
        var pull = Math.Clamp((radius - distance) / radius, -0.5f, 0.5f);
        return Vector2.Normalize(tangent + outward * pull);
    }

    public void Dispose()
    {
        World.Quit();
        World.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
