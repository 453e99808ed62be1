/*
 * Checks what the level's count display shows after an UpdateUI raise and which display holds the
 * shared instance. Each test builds a SwimScene and calls Begin, whose first frame builds the
 * level, before it reads the display or raises anything. Raises go through the scene, so the
 * listener that SwimScene wires up is exercised together with the display.
 */
using Seafloor.Engine.Core;
using Seafloor.Game.Events;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class PlayerControllerTests
{
    [Fact]
    public void The_display_starts_at_nought_of_the_levels_target()
    {
        using var s = new SwimScene(target: 12).Begin();
        Assert.Equal(("0", "12", 0f), (s.Display.achieved!.Text, s.Display.target!.Text, s.Display.sliderImage!.FillAmount));
        Assert.Same(s.Display, PlayerController.Instance);
    }

    [Theory]
    [InlineData(10, false, 3, 0.3f)]
    [InlineData(10, false, 12, 1f)]
    [InlineData(10, true, 3, 0f)]
    // A target of 0 (or less) cannot be divided by: the bar stays empty rather than full.
    [InlineData(0, false, 3, 0f)]
    [InlineData(-4, false, 3, 0f)]
    public void An_update_shows_the_count_and_fills_the_bar_on_normal_levels(int target, bool bonus, int count, float fill)
    {
        // The scene starts with a target of 10 and the level's target is overwritten afterwards,
        // so the fill has to come from the target in force at the raise: 3 of 10 gives 0.3, and 12
        // of 10 stops at 1.
        using var s = new SwimScene(target: 10, bonus: bonus).Begin();
        s.Level.productsConsumables.target = target;
        s.Scene.Raise(GameEventNames.UpdateUI, count);
        Assert.Equal(count.ToString(), s.Display.achieved!.Text);
        Assert.Equal(fill, s.Display.sliderImage!.FillAmount, 1e-6f);
    }

    [Fact]
    public void On_a_bonus_level_the_bar_keeps_its_fill_while_the_count_moves()
    {
        using var s = new SwimScene(bonus: true).Begin();
        // With the target of 10, the counts 1, 2 and 5 would give 0.1, 0.2 and 0.5, so a bar that
        // was refilled or emptied could not end at 0.25.
        s.Display.sliderImage!.FillAmount = 0.25f;
        foreach (var count in new[] { 1, 2, 5 })
        {
            s.Scene.Raise(GameEventNames.UpdateUI, count);
            Assert.Equal(count.ToString(), s.Display.achieved!.Text);
        }
        Assert.Equal(0.25f, s.Display.sliderImage.FillAmount);
    }

    [Fact]
    public void A_later_display_registers_only_once_the_first_is_gone()
    {
        using var s = new SwimScene().Begin();
        var second = s.World.Add(new SceneObject("Second display")).AddComponent<PlayerController>();
        Assert.Same(s.Display, PlayerController.Instance);
        // Destroying the holder does not pass the instance on to the second display, which is
        // already in the world; the next one added takes it.
        s.World.Destroy(s.Display.SceneObject);
        var third = s.World.Add(new SceneObject("Third display")).AddComponent<PlayerController>();
        Assert.Same(third, PlayerController.Instance);
        Assert.NotSame(second, PlayerController.Instance);
    }
}
