/*
 * Checks the shipped level templates and tuning files against each other without playing a level.
 * Inspect builds a level's tree so that its fields can be read, while the other tests parse the
 * JSON files and compare the names and numbers in them with the templates.
 */
using Seafloor.Content.Templates;
using Seafloor.Engine.Core;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Tuning;

namespace Seafloor.Content.Tests.Templates;

public sealed class LevelContentTests
{
    /// <summary>
    /// The world is disposed before the level is returned, so callers should read the fields that
    /// Build set and not run the level.
    /// </summary>
    private static Level Inspect(int index)
    {
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-content-tests", Guid.NewGuid().ToString("N")), WriteLogFile = false });
        var events = new SceneObject("EventsManager");
        events.AddComponent(new EventsManager { gameEvents = GameEventCatalogue.CreateAll() });
        world.Add(events);
        // Building a template's tree without adding it to the world runs none of its hooks.
        return LevelTemplates.All[index].Build().GetComponent<Level>()!;
    }

    /// <summary>
    /// One row per template, so a newly added level is tested without a change here, though the
    /// index lists below may need it.
    /// </summary>
    public static IEnumerable<object[]> Indices() => Enumerable.Range(0, LevelTemplates.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_level_carries_its_swimmer_tiles_flags_and_enemies(int index)
    {
        var level = Inspect(index);

        // Indices start at zero: 11 is the last level with the fish and 12 the first with the ray.
        Assert.Equal(index < 12 ? "Fish" : "Ray", level.player!.Name);
        Assert.NotEmpty(level.environmentPrefab);
        Assert.Equal(new[] { 5, 13, 21 }.Contains(index), level.isBonusLevel);
        Assert.Equal(new[] { 3, 6, 7, 10, 11, 14, 15, 18, 19, 22, 23 }.Contains(index), level.isEnemyLevel);
        Assert.Equal(index == 2, level.showReviewPanelAfterThisLevel);
        Assert.NotNull(level.playerParent);
        Assert.NotNull(level.environmentParent);
        Assert.NotNull(level.consumableProductParent);
        Assert.NotNull(level.enemyParent);
        if (level.isEnemyLevel)
            Assert.All(level.enemies, g => Assert.NotEmpty(g.enemies));
        Assert.All(level.environmentPrefab, t => Assert.Equal(TileTemplates.FloorY, t.Position.Y));
    }

    [Fact]
    public void The_built_in_tuning_has_a_record_for_every_level_naming_only_collectibles_that_exist()
    {
        var text = File.ReadAllText(Path.Combine(GameContent.ResourceFolder, "EatableItemsData.json"));
        var data = TuningDocumentReader.ReadLevelData(text).Record!;
        var names = CollectibleTemplates.All.Select(c => c.Name).ToHashSet();

        // Spare records are allowed, but a level without one is not.
        Assert.True(data.productsConsumables.Count >= LevelTemplates.Count);
        Assert.All(data.productsConsumables, c =>
        {
            Assert.True(c.target > 0);
            // A target of 10 needs at least 10 items spawned, or the level could not be finished.
            Assert.True(c.numberOfItemsSpawned >= c.target, "fewer items than the target at the lowest value");
            // Names must match exactly, including case, as the set uses the default string
            // comparison.
            Assert.All(c.consumableProducts, n => Assert.Contains(n, names));
        });
    }

    [Fact]
    public void The_swimmer_templates_are_named_like_the_movement_tuning()
    {
        var text = File.ReadAllText(Path.Combine(GameContent.ResourceFolder, "playersControl.json"));
        var players = TuningDocumentReader.ReadPlayersControl(text).Record!;
        var tuned = players.playerMovement.Select(p => p.playerName).ToHashSet();

        // The tuning may name further swimmers; these two must be among them.
        Assert.Contains(PlayerTemplates.FishTemplate.Name, tuned);
        Assert.Contains(PlayerTemplates.RayTemplate.Name, tuned);
    }
}
