using Seafloor.Content.Ui;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;

namespace Seafloor.Content.Tests.Play;

/// <summary>Restart with finds to lose asks first; without any, or once answered, it restarts as it always did.</summary>
public sealed class RestartQuestionTests
{
    private static UiButton Button(World world, string name) =>
        world.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button '{name}'");

    [Theory]
    [InlineData(0, "restarts")]
    [InlineData(2, "cancel")]
    [InlineData(2, "esc")]
    [InlineData(3, "restart")]
    public void Restart_asks_only_when_items_were_found_and_goes_on_as_before_after_the_answer(int found, string answer)
    {
        using var run = new GameRun { Autoplay = false };
        Assert.True(run.Host.RunUntil(() => run.InGame && run.World.Ui.Screens.InCharge is null, 400));
        var first = LevelManager.Instance!._currentLevel!;
        Level.Instance!.numberOfProductConsumed = found;
        var question = run.World.Find("Restart Question")!;

        Assert.True(Button(run.World, "Home").Press());
        if (found > 0)
        {
            Assert.True(question.ActiveSelf);
            Assert.Equal(GameUi.RestartLoss(found), question.FindDescendant("Loss")!.GetComponent<UiText>()!.Text);
            // The level waits under the question, and nothing of it can be pressed.
            Assert.True(run.World.Time.Held || run.World.Ui.Screens.IsHeld(ScreenHold.Game));
            Assert.False(Button(run.World, "Settings Button").Press());
            switch (answer)
            {
                case "cancel": Assert.True(Button(run.World, "Restart Cancel").Press()); break;
                case "esc": Assert.True(run.World.Ui.Deliver(InputEvent.Press(InputKey.Back))); break;
                default: Assert.True(Button(run.World, "Restart Yes").Press()); break;
            }
            Assert.False(question.ActiveSelf);
        }
        run.Host.RunFrame();

        var restarted = answer is "restarts" or "restart";
        Assert.Equal(restarted, first.IsDestroyed);
        Assert.Equal(restarted, !ReferenceEquals(first, LevelManager.Instance._currentLevel));
        if (!restarted) Assert.Equal(found, Level.Instance!.numberOfProductConsumed);
        Assert.Empty(run.Problems());
    }

    /// <summary>
    /// The interface is drawn in the order of its tree: the question (and its dim) must come
    /// after every piece of the heads-up display, or the top bar and the level line stay bright
    /// over it, as if they could still be pressed.
    /// </summary>
    [Fact]
    public void The_restart_question_is_drawn_over_the_whole_heads_up_display()
    {
        using var run = new GameRun { Autoplay = false };
        Assert.True(run.Host.RunUntil(() => run.InGame, 400));
        var order = new List<string>();
        run.World.Find("Game Canvas")!.Walk(o => order.Add(o.Name));
        var question = order.IndexOf("Restart Question");
        Assert.True(question >= 0);
        string[] display = ["Joystick", "Coins", "Muted Sign", "Home", "Settings Button", "Stage", "Progress", "Start Hint", "Item Marker", "Countdown"];
        var above = display.Where(name => order.IndexOf(name) is var at && (at < 0 || at > question)).ToList();
        Assert.True(above.Count == 0, "drawn over the question or missing: " + string.Join(", ", above));
    }
}
