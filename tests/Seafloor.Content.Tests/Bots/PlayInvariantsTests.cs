/*
 * Proves that the play rules notice what they are meant to notice. The theory brings a game to a
 * clean running state, plants one named fault in it and then checks frame by frame until a rule
 * complains, comparing the complaint with the text listed for that fault. The other test shows
 * that log lines a caller expects are let through while others still count. PanelDown and Check
 * are the shared steps: the first reaches the level-complete panel, the second runs frames and
 * returns the first broken rule.
 */
using Seafloor.Content.Tests.Play;
using Seafloor.Engine.Ui;
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Content.Tests.Bots;

/// <summary>Each rule the random player checks catches a fault planted for it, and a clean game breaks none.</summary>
public sealed class PlayInvariantsTests
{
    /// <summary>
    /// Each pair is the fault's name, which picks the case in the switch, and a piece of the
    /// message its rule must give.
    /// </summary>
    public static TheoryData<string, string> Planted => new()
    {
        { "a second live level", "live level" },
        { "a completed level whose panel never comes", "shows no panel" },
        { "a level frozen with nothing on screen", "frozen for" },
        { "a press on a hidden button", "which is not drawn" },
        { "a press on a button above the screen", "off the screen" },
        { "coins from nowhere", "without a claim" },
        { "a claim paying what it does not show", "a claim showing 10 paid 30" },
        { "a balance showing another number", "the balance shows 999" },
        { "a save holding other coins", "the save holds" },
        { "a slowed game with no screen up", "the time scale is 0.5" },
        { "a warning in the log", "the log has a line" },
        { "a start that lost the coins", "started again with" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void Each_rule_catches_its_planted_fault(string fault, string failure)
    {
        using var run = new GameRun(seed: 9);
        // Without autoplay the level is not played on by itself, so the planted fault is what the
        // rules get to see.
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        var ads = (Services.Ads.SimulatedAdMediation)run.World.Services.Find<Services.Ads.IAdMediation>()!;
        var rules = new PlayInvariants(run.World) { ScreenInCharge = () => ads.Screen.IsShowing };
        run.Host.RunFrames(3);
        // The game must pass before the fault goes in; otherwise a later complaint would prove
        // nothing about it.
        Assert.Null(Check(run, rules, 20));

        var ui = UIManager.Instance!;
        var game = GameManager.Instance!;
        switch (fault)
        {
            case "a second live level":
                run.World.Instantiate(LevelManager.Instance!.levels[1]);
                break;
            case "a completed level whose panel never comes":
                Level.Instance!.OnProductConsumed(new Game.Events.GameEventParameters(Level.Instance.productsConsumables.target, 0, null, null));
                // The level is completed in the usual way, then its routines are stopped, so what
                // should follow the completion never does.
                Level.Instance.StopAllRoutines();
                break;
            case "a level frozen with nothing on screen":
                // Only the flag is set: the game counts as completed while no panel comes up to
                // let it go on.
                ui.isLevelCompleted = true;
                break;
            case "a press on a hidden button":
                rules.NotePress(run.World.Find("Close")!.GetComponent<UiButton>()!); // the closed settings panel's
                break;
            case "a press on a button above the screen":
                rules.NotePress(ui.nextButton!); // the level-complete panel waits above the screen
                break;
            case "coins from nowhere":
                game.coins += 5;
                break;
            case "a claim paying what it does not show":
                PanelDown(run, rules);
                rules.NotePress(ui.nextButton!); // "Collect 10"
                // The press noted just before promised 10, so paying 30 breaks the rule on claims,
                // not the one on coins without a claim.
                ui.LoadNextLevel(30);
                break;
            case "a balance showing another number":
                ui.pointsText[0].Text = "999";
                break;
            case "a save holding other coins":
                PanelDown(run, rules);
                rules.NotePress(ui.nextButton!);
                // This claim pays what the button shows, which leaves the save written next as the
                // only thing wrong.
                ui.LoadNextLevel(10);
                GameSaver.Save(GameManager.SaveName, new GameData(77, 1)); // written behind the game's back
                break;
            case "a slowed game with no screen up":
                run.World.Time.TimeScale = 0.5f;
                break;
            case "a warning in the log":
                run.World.Console.Warn("something went wrong");
                break;
            default:
                // Reached by "a start that lost the coins": the expected start has 40 coins more
                // than the game holds. A new fault without its own case would land here too.
                rules.ExpectedStart = new StartState(game.coins + 40, LevelManager.Instance!.currentLevelNumber, game.numberOfTimesPlayerStartsTheGame);
                break;
        }

        // Up to 600 frames, since some faults, such as a frozen level, only show after a while.
        var broken = Check(run, rules, 600);
        Assert.NotNull(broken);
        Assert.Contains(failure, broken);
    }

    [Fact]
    public void The_lines_a_run_with_failing_ads_asks_for_break_no_rule()
    {
        using var run = new GameRun(seed: 9);
        // The second argument picks the log lines that are expected; the line logged later does
        // not match it and must be reported.
        var rules = new PlayInvariants(run.World, line => line.StartsWith("ERROR: No fill for ", StringComparison.Ordinal));
        run.World.Console.Error("ERROR: No fill for Rewarded_Android");
        Assert.Null(rules.Check());
        run.World.Console.Error("ERROR: something else");
        Assert.Contains("something else", rules.Check());
    }

    /// <summary>Completes the level and waits, checking, until its panel is down on the screen.</summary>
    private static void PanelDown(GameRun run, PlayInvariants rules)
    {
        var level = Level.Instance!;
        level.OnProductConsumed(new Game.Events.GameEventParameters(level.productsConsumables.target, 0, null, null));
        var ui = UIManager.Instance!;
        var screen = run.World.Screen;
        // The rules are checked during the wait as well, so a fault on the way fails here. The
        // panel being out is not enough: it starts above the screen, so the button's Y must also
        // have passed 0.
        Assert.True(run.Host.RunUntil(() =>
        {
            Assert.Null(rules.Check());
            return ui.IsLevelCompletePanelOut && ui.nextButton!.SceneObject.GetComponent<UiRect>()!.ScreenRect(screen.Width, screen.Height).Y > 0;
        }, 2000));
        run.Host.RunSeconds(1);
        Assert.Null(rules.Check());
    }

    /// <summary>
    /// Checks after every frame and stops at the first broken rule, so a short-lived fault is not
    /// missed; null means that all frames passed.
    /// </summary>
    private static string? Check(GameRun run, PlayInvariants rules, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            run.Host.RunFrame();
            if (rules.Check() is { } broken) return broken;
        }
        return null;
    }
}
