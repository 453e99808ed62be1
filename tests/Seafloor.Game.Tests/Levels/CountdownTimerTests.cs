/*
 * Runs a countdown for whole frames in a KitWorld and reads back the timer's value and its label.
 * Each test puts the timer, and a level where the level's kind matters, into the world before the
 * first frame. The expected values rest on a step of 0.125 s a frame, a binary fraction, so they
 * can be compared exactly.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Tests.Screens;

namespace Seafloor.Game.Tests.Levels;

public sealed class CountdownTimerTests
{
    private static (CountdownTimer timer, UiText text) Timer(KitWorld kit, float start)
    {
        var obj = new SceneObject("Timer");
        var text = obj.AddComponent<UiText>();
        // The start value and label are set before the object joins the world, so the timer never
        // lives there half configured.
        var timer = obj.AddComponent(new CountdownTimer { valueToCountdown = start, timerText = text });
        kit.Add(obj);
        return (timer, text);
    }

    private static void AddLevel(KitWorld kit, bool bonus)
    {
        var obj = new SceneObject("Level");
        obj.AddComponent(new Level { isBonusLevel = bonus });
        kit.Add(obj);
    }

    [Theory]
    [InlineData(30f, 1, "00:30")]   // 29.875 left, shown as the next whole second
    [InlineData(60.5f, 8, "01:00")] // 59.5 left
    [InlineData(0.75f, 2, "00:01")] // 0.5 left
    [InlineData(0.25f, 2, "00:00")] // ran out in the second frame
    [InlineData(0.25f, 5, "00:00")] // resting at 0 reads 00:00, not 00:01
    public void A_bonus_countdown_shows_minutes_and_seconds(float start, int frames, string shown)
    {
        using var kit = new KitWorld();
        var (_, text) = Timer(kit, start);
        AddLevel(kit, bonus: true);

        kit.Host.RunFrames(frames);

        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void The_value_comes_to_rest_at_zero_after_running_out()
    {
        using var kit = new KitWorld();
        var (timer, _) = Timer(kit, 0.2f);
        AddLevel(kit, bonus: true);

        // 0.2 - 0.125 - 0.125 = -0.05, so the second frame ends below zero and only the third sets
        // exactly 0.
        kit.Host.RunFrames(2);
        Assert.True(timer.valueToCountdown < 0);
        kit.Host.RunFrame();
        Assert.Equal(0f, timer.valueToCountdown);
    }

    [Fact]
    public void On_a_normal_level_the_countdown_neither_runs_nor_shows()
    {
        using var kit = new KitWorld();
        var (timer, text) = Timer(kit, 30f);
        AddLevel(kit, bonus: false);

        kit.Host.RunFrames(10);

        Assert.Equal(30f, timer.valueToCountdown);
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void Restart_gives_back_the_time_set_on_the_component()
    {
        using var kit = new KitWorld();
        var (timer, text) = Timer(kit, 20f);
        AddLevel(kit, bonus: true);
        kit.Host.RunFrames(40);
        // 40 frames of 0.125 s take 5 s off the 20.
        Assert.Equal(15f, timer.valueToCountdown);

        timer.Restart();

        Assert.Equal(20f, timer.valueToCountdown);
        // While time remains the label shows the whole seconds plus one: 29.875 reads 00:30, and
        // an exact 20 reads 00:21.
        Assert.Equal("00:21", text.Text);
    }

    [Fact]
    public void The_first_countdown_created_keeps_the_designation()
    {
        using var kit = new KitWorld();
        var (first, _) = Timer(kit, 30f);
        Timer(kit, 10f);
        Assert.Same(first, CountdownTimer.Instance);
    }
}
