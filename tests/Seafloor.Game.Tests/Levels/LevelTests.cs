/*
 * Follows a level from its creation to its completed screen. Begin builds the field in the first
 * frame, Consume reports touches, and RunSeconds lets the one-second completion wait or the bonus
 * countdown pass. Results are read from the level's lists, the interface, the navigation record
 * and the analytics. Tuning and templates must be in place before Begin, while extra listeners are
 * added after it and before the touches they should hear.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Tuning;

namespace Seafloor.Game.Tests.Levels;

public sealed class LevelTests
{
    [Fact]
    public void Creation_places_the_player_the_first_tile_and_the_collectibles()
    {
        using var scene = new LevelScene(items: 50, tiles: 3).Begin();
        var level = scene.Level;

        Assert.Equal("Fish (copy)", level._playerInstantiated!.Name);
        Assert.Same(level.playerParent, level._playerInstantiated.Parent);
        Assert.Equal(3, level._environmentInstantiated.Count);
        var active = level._environmentInstantiated.Where(t => t.ActiveSelf).ToList();
        // All three tiles are instantiated at once, but just one is active; the others wait to be
        // placed by OnInstantiateEnvironment.
        Assert.Single(active);
        Assert.Equal(new Vector3(0, LevelScene.TileHeight, 0), active[0].Position);
        Assert.Equal(1, scene.Scene.Analytics.Sent.Count(s => s == "vendor main_menu_viewed_0"));

        Assert.Equal(50, level._consumableProducts.Count);
        Assert.All(level._consumableProducts, c =>
        {
            // InRange accepts both ends, so -150 and 149 are the outermost offsets allowed.
            Assert.InRange(c.Position.X, -150, 149);
            Assert.InRange(c.Position.Z, -150, 149);
            Assert.Equal(-180f, c.Position.Y);
            Assert.Same(level.consumableProductParent, c.Parent);
        });
        Assert.True(scene.Scene.SentAnalytics("main_menu_level__1"));
    }

    [Fact]
    public void Extending_the_world_always_leaves_a_tile_under_the_player()
    {
        using var scene = new LevelScene(tiles: 2).Begin();
        var level = scene.Level;
        var at = new Vector2(0, 0);
        for (var i = 0; i < 40; i++)
        {
            // The upper bound is exclusive, so each step is a whole number from -60 to 60. The
            // world's fixed seed gives the same walk in each run, and whole numbers let positions
            // be compared exactly.
            at += new Vector2(scene.Scene.World.Random.Range(-60, 61), scene.Scene.World.Random.Range(-60, 61));
            level.OnInstantiateEnvironment(at.X, at.Y);
            var chosen = level._environmentInstantiated[level._environmentToSpawn];
            Assert.True(chosen.ActiveSelf);
            // The call's second argument is the depth: Y of the 2D point becomes Z, and the height
            // stays that of the tile template.
            Assert.Equal(new Vector3(at.X, LevelScene.TileHeight, at.Y), chosen.Position);
        }
        // Forty extensions add no tile: the two made at creation are moved and reused.
        Assert.Equal(2, level._environmentInstantiated.Count);
        // One line from creation and one from each of the 40 extensions.
        Assert.Equal(41, scene.Scene.Analytics.Sent.Count(s => s == "vendor main_menu_viewed_0"));
    }

    [Fact]
    public void Scattered_collectibles_and_enemies_stand_at_their_place_already_when_created()
    {
        // Made at the template's place and moved after, all of a scatter would first pile up on
        // one spot, and the trigger grid's cells there would grow with every item.
        var probe = new Template("Probe", root => root.AddComponent<PlaceAtCreation>());
        var groups = new List<Enemies> { new() { numberOfEnemiesToSpawned = 4, enemies = { probe } } };
        using var scene = new LevelScene(items: 30, enemy: true, groups: groups, names: ["Probe"]);
        // The world exists only once the scene is constructed, and the level looks the name up in
        // Begin, so the template has to be added between the two.
        scene.Scene.World.Resources.AddTemplate("Collectables/Probe", probe);
        scene.Begin();

        var made = scene.Level._consumableProducts.Concat(scene.Level.enemyParent!.Children).ToList();
        // 30 collectibles and 4 enemies.
        Assert.Equal(34, made.Count);
        Assert.All(made, m => Assert.Equal(m.Position, m.GetComponent<PlaceAtCreation>()!.CreatedAt));
        Assert.All(made, m => Assert.Equal(-180f, m.Position.Y));
    }

    /// <summary>
    /// The first group asks for 3 and lists EnemyA before EnemyB, so three EnemyA and no EnemyB
    /// appear; the second gives two EnemyC. With the enemy flag off the same groups produce
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 0, 2)]
    [InlineData(false, 0, 0, 0)]
    public void Enemy_groups_use_the_first_template_of_each_group(bool enemyLevel, int a, int b, int c)
    {
        var groups = new List<Enemies>
        {
            new() { numberOfEnemiesToSpawned = 3, enemies = { LevelScene.EnemyA, LevelScene.EnemyB } },
            new() { numberOfEnemiesToSpawned = 2, enemies = { LevelScene.EnemyC } },
        };
        using var scene = new LevelScene(enemy: enemyLevel, groups: groups).Begin();
        var made = scene.Level.enemyParent!.Children.Select(e => e.Name).ToList();

        Assert.Equal(a, made.Count(n => n == "EnemyA (copy)"));
        Assert.Equal(b, made.Count(n => n == "EnemyB (copy)"));
        Assert.Equal(c, made.Count(n => n == "EnemyC (copy)"));
        Assert.All(scene.Level.enemyParent.Children, e => Assert.Equal(-180f, e.Position.Y));
    }

    [Theory]
    [InlineData(10, 1, 10)]
    [InlineData(10, 3, 4)]  // 3, 6, 9, 12: passing the target completes too
    [InlineData(7, 10, 1)]
    public void Reaching_or_passing_the_target_completes_the_level_once(int target, int worth, int touches)
    {
        using var scene = new LevelScene(target: target).Begin();
        var shown = new List<int>();
        FlowScene.Listen(scene.Scene.World.Find("UIManager")!, GameEventNames.UpdateUI, p => shown.Add(p.IntegerEventValue));

        // One touch short of completion: with a worth of 3, three touches make 9, still under 10.
        for (var i = 0; i < touches - 1; i++) scene.Consume(worth);
        Assert.False(scene.Scene.Ui.isLevelCompleted);
        scene.Consume(worth);
        Assert.True(scene.Scene.Ui.isLevelCompleted);
        scene.Consume(worth); // a stray report after completion starts nothing again

        // The interface event carries the running total. The stray touch is still counted and
        // shown, so a worth of 3 gives 3, 6, 9, 12, 15, but it doesn't complete the level again.
        Assert.Equal(Enumerable.Range(1, touches + 1).Select(n => n * worth), shown);
        Assert.Equal(1, scene.Scene.Analytics.Sent.Count(s => s == "vendor Level_Completed_1"));
        scene.Scene.Flow.Host.RunSeconds(1.1);
        Assert.Equal(1, UiNavigation.CountSent(NavigationNames.LevelCompleted));
    }

    [Fact]
    public void Completion_runs_its_steps_inside_the_touch_then_the_screen_one_second_later()
    {
        // Saved index 4 is level number 5 in the event, the analytics and the panel text.
        using var scene = new LevelScene(target: 2, savedLevel: 4).Begin();
        var ui = scene.Scene.Ui;
        var order = new List<string>();
        FlowScene.Listen(scene.Scene.World.Find("UIManager")!, GameEventNames.LevelCompleted, p => order.Add("event " + p.IntegerEventValue));
        scene.Consume();
        scene.Consume();

        Assert.True(ui.isLevelCompleted);
        Assert.True(ui.videoButton!.Interactable); // the scripted provider has a rewarded video ready
        Assert.Equal(1, scene.Scene.InterstitialRequests);
        Assert.True(scene.Scene.SentAnalytics("Level_Completed_5"));
        // The flag, video button, ad request and analytics are settled inside the last touch, but
        // the event must wait.
        Assert.Empty(order);

        // 0.9 s and then 1.1 s in all lie on either side of the one-second wait, so both an early
        // and a late event would fail.
        scene.Scene.Flow.Host.RunSeconds(0.9);
        Assert.Empty(order);
        scene.Scene.Flow.Host.RunSeconds(0.2);

        Assert.Equal(new[] { "event 5" }, order);
        Assert.Equal(1, ui.levelCompletedAnimation!.CountRestarts(TweenIds.LevelCompleteMoveDown));
        Assert.Equal("Level 5", ui.levelCompletedText!.Text);
        Assert.Equal(NavigationNames.LevelCompleted, UiNavigation.LastSent);
    }

    /// <summary>
    /// The next level number is the index plus one, and the ad is asked for when the interval
    /// divides it: index 5 gives 6, which 3 divides, and index 6 gives 7, which it doesn't.
    /// </summary>
    [Theory]
    [InlineData(5, 3, true)]   // next level number 6
    [InlineData(6, 3, false)]  // 7
    [InlineData(0, 0, false)]  // interval 0: only a next number of 0 would ask, and there is none
    [InlineData(3, 1, true)]
    public void The_interstitial_is_asked_for_on_every_interval_of_the_next_level_number(int index, int interval, bool asked)
    {
        using var scene = new LevelScene(target: 1, savedLevel: index, levelInterval: interval).Begin();
        scene.Consume();
        Assert.Equal(asked ? 1 : 0, scene.Scene.InterstitialRequests);
    }

    [Fact]
    public void A_failing_interstitial_request_is_logged_and_the_screen_comes_once()
    {
        using var scene = new LevelScene(target: 1).Begin();
        scene.Scene.Provider.Throws = new InvalidOperationException("the ad network is down");
        var raised = 0;
        FlowScene.Listen(scene.Scene.World.Find("UIManager")!, GameEventNames.LevelCompleted, _ => raised++);

        scene.Consume();
        // The exception must not bring the screen forward: the event still comes after the wait,
        // and exactly once.
        Assert.Equal(0, raised);
        scene.Scene.Flow.Host.RunSeconds(1.1);

        Assert.Equal(1, raised);
        Assert.Equal(1, UiNavigation.CountSent(NavigationNames.LevelCompleted));
        Assert.Contains(scene.Scene.Flow.Lines(ConsoleLevel.Error), l => l.Contains("the ad network is down"));
    }

    [Fact]
    public void A_bonus_level_ends_when_its_time_is_up_and_pays_the_total_it_showed()
    {
        // Seven touches can't reach a target of 100, so only the two-second countdown can end this
        // level.
        using var scene = new LevelScene(target: 100, bonus: true, countdown: 2f, savedLevel: 2, levelCount: 8).Begin();
        var ui = scene.Scene.Ui;
        Assert.Equal(1, ui.timerAnimation!.CountRestarts(TweenIds.TimerMoveUp));
        Assert.Equal(NavigationNames.BonusLevel, UiNavigation.LastSent);
        for (var i = 0; i < 7; i++) scene.Consume();

        scene.Scene.Flow.Host.RunSeconds(2.1);

        Assert.True(scene.Level.IsBonusEnded);
        Assert.True(ui.isLevelCompleted);
        Assert.Equal("7", ui.earnedCoin!.Text);
        // The tripled offer is 3 x 7, and X3BonusLevelClear must pay this same 21.
        Assert.Equal("21", ui.threeTimesCoin!.Text);
        Assert.Equal(1, UiNavigation.CountSent(NavigationNames.BonusLevelCompleted));
        Assert.Equal("00:00", scene.Scene.Timer.timerText!.Text);

        scene.Consume(); // a late report changes nothing
        Assert.Equal("7", ui.earnedCoin.Text);

        ui.X3BonusLevelClear();
        Assert.Equal(21, scene.Scene.Game.coins);
        // Claiming the reward also moves on, from saved index 2 to 3.
        Assert.Equal(3, scene.Scene.Levels.currentLevelNumber);
    }

    [Fact]
    public void Every_bonus_level_starts_the_countdown_afresh()
    {
        using var scene = new LevelScene(target: 100, bonus: true, countdown: 2f).Begin();
        scene.Scene.Flow.Host.RunSeconds(2.1);
        Assert.True(scene.Scene.Ui.isLevelCompleted);

        // Builds the next level, which is a bonus level as well because the templates share their
        // flags. No frame runs before the checks, so the countdown must read exactly its full 2 s.
        scene.Scene.Ui.BonusLevelClear();

        Assert.Equal(2f, scene.Scene.Timer.valueToCountdown);
        Assert.False(scene.Level.IsBonusEnded);
        Assert.False(scene.Scene.Ui.isLevelCompleted);
    }

    [Fact]
    public void A_bonus_level_whose_target_is_reached_in_time_completes_like_any_level()
    {
        using var scene = new LevelScene(target: 3, bonus: true, countdown: 2f).Begin();
        for (var i = 0; i < 3; i++) scene.Consume();
        // Outlasts both the one-second completion wait and the two-second countdown, so a
        // countdown that ended the level a second time would show up in the checks.
        scene.Scene.Flow.Host.RunSeconds(2.5);

        Assert.True(scene.Level.IsCompletionStarted);
        Assert.False(scene.Level.IsBonusEnded);
        Assert.Equal(0, UiNavigation.CountSent(NavigationNames.BonusLevelCompleted));
        Assert.True(scene.Scene.Ui.IsLevelCompletePanelOut);
    }

    [Fact]
    public void A_level_index_without_a_tuning_record_leaves_the_level_empty_with_an_error()
    {
        using var scene = new LevelScene(levelCount: 8);
        // Swapped before the first frame, so the level finds an empty list when it looks for its
        // record.
        scene.Config.consumeable = new LevelData();
        scene.Begin();

        Assert.Null(scene.Level._playerInstantiated);
        Assert.Contains(scene.Scene.Flow.Lines(ConsoleLevel.Error), l => l.Contains("no record for level index 0"));
        Assert.False(scene.Scene.Flow.AnyException());
    }

    [Fact]
    public void A_missing_collectible_stops_the_scatter_with_one_error_line()
    {
        using var scene = new LevelScene(items: 10, names: ["Pearl", "Kelp"]).Begin();

        // How many are placed before 'Kelp' comes up depends on the names picked, so only the
        // upper limit is fixed: fewer than the ten asked for.
        Assert.InRange(scene.Level._consumableProducts.Count, 0, 9);
        // Exactly one line shows that the scatter stops at the first missing name and doesn't
        // report each further item.
        Assert.Single(scene.Scene.Flow.Lines(ConsoleLevel.Error), l => l.Contains("no collectible named 'Kelp'"));
    }

    [Fact]
    public void A_level_made_while_the_designated_one_lives_leaves_the_designation()
    {
        using var scene = new LevelScene().Begin();
        var designated = scene.Level;

        // Instantiated directly, not through the level sequence, so the first level is still alive
        // and must remain the instance other code reaches.
        scene.Scene.World.Instantiate(scene.Scene.Levels.levels[1]);

        Assert.Same(designated, Level.Instance);
    }

    [Fact]
    public void The_interstitial_callbacks_of_a_destroyed_level_still_report()
    {
        using var scene = new LevelScene().Begin();
        var level = scene.Level;
        scene.Scene.World.Destroy(level.SceneObject);

        // An ad can finish after its level has gone, so these callbacks must work without the
        // level's object. The name passed in is what appears after LevelNumber= in the report.
        level.OnCompleteInterstitialAD("Interstitial_Android");
        level.OnFailedInterstitialAD("Interstitial_Android");

        Assert.True(scene.Scene.SentAnalytics("InterstitialAdCompleted LevelNumber=Interstitial_Android"));
        Assert.True(scene.Scene.SentAnalytics("RewardedAdFailed"));
    }
}
