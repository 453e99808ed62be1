using Seafloor.Content;
using Seafloor.Content.Templates;
using Seafloor.Engine.Resources;
using Seafloor.Game.Tuning;

namespace Seafloor.Content.Tests.Resources;

public sealed class TuningResourceTests
{
    private static readonly string[] Collectibles = ["Pearl", "Shell", "Starfish", "Clam", "Coral"];
    /// <summary>
    /// Zero-based indexes into the level list, so 5 is the sixth entry. The entry before each has
    /// to be a normal level, since the bonus rules below compare with levels[i - 1].
    /// </summary>
    private static readonly int[] BonusLevels = [5, 13, 21];

    private static string Text(string name)
    {
        var resources = new ResourceLibrary();
        resources.AddTextFolder(GameContent.ResourceFolder);
        return resources.LoadText(name) ?? throw new InvalidOperationException($"no built-in resource {name}");
    }

    private static LevelData Levels() => TuningDocumentReader.ReadLevelData(Text(RemoteConfigManager.LevelDataResource)).Record!;
    private static PlayersControl Players() => TuningDocumentReader.ReadPlayersControl(Text(RemoteConfigManager.PlayersControlResource)).Record!;

    [Theory]
    [InlineData(RemoteConfigManager.LevelDataResource)]
    [InlineData(RemoteConfigManager.PlayersControlResource)]
    public void The_built_in_documents_pass_the_operator_check(string resource)
    {
        // The lookup gives null for a name outside Collectibles, so ValueOf is asked only about
        // the five known names.
        var report = ConfigCheck.Run(Text(resource), Levels(), Players(), name => Collectibles.Contains(name) ? CollectibleTemplates.ValueOf(name) : null);

        Assert.True(report.Passed, string.Join("\n", report.Problems));
    }

    [Fact]
    public void Every_level_template_has_an_entry_on_a_rising_course()
    {
        var levels = Levels().productsConsumables;

        Assert.Equal(24, levels.Count);
        Assert.Equal((10, 60), (levels[0].target, levels[0].numberOfItemsSpawned));
        // Bonus levels are lifted out first because their inflated targets would break the rise;
        // entry 6 is then compared directly with entry 4.
        var normal = levels.Where((_, i) => !BonusLevels.Contains(i)).ToList();
        Assert.All(normal.Zip(normal.Skip(1)), pair => Assert.True(pair.Second.target > pair.First.target));
        // Entry 23 is a normal level, so together with the rise above this keeps every normal
        // target at 65 or below.
        Assert.InRange(levels[^1].target, 55, 65);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            Assert.All(level.consumableProducts, name => Assert.Contains(name, Collectibles));
            Assert.InRange(level.numberOfItemsSpawned, 1, 2000);
            if (BonusLevels.Contains(i))
            {
                // A bonus level is a race against its countdown: a target no one reaches in time
                // means the bonus screen, not the ordinary panel, ends it.
                Assert.True(level.numberOfItemsSpawned >= 10 * levels[i - 1].target, $"bonus level {i} is not generous");
                Assert.True(level.target >= 10 * levels[i - 1].target, $"bonus level {i} can be finished before its time is up");
                // After a normal target of 20, a bonus level needs at least 200 items and a target
                // of at least 200, and that target may not exceed the items.
                Assert.InRange(level.target, 1, level.numberOfItemsSpawned);
            }
            else
                Assert.InRange(level.numberOfItemsSpawned, 4 * level.target, 6 * level.target);
        }
    }

    [Theory]
    [InlineData("Fish")]
    [InlineData("Ray")]
    public void Each_player_can_cross_the_scatter_square_in_good_time(string player)
    {
        // Fails on a duplicated player name as well as on a missing one.
        var record = Assert.Single(Players().playerMovement, p => p.playerName == player);

        Assert.InRange(record.speed, 12f, 16f);
        Assert.InRange(record.turnSmoothTime, 360f, 540f);
    }
}
