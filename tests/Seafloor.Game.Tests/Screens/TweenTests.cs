/*
 * Exercises UiTween clips that move a UiRect relative to its authored offset, with frames stepped
 * by hand through KitWorld. Panel builds the shared set-up: MoveDown runs from a fixed start to
 * the authored place, while MoveUp starts wherever the rectangle is. The tests read the authored
 * offset before starting a clip, because later positions are measured from it.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Screens;

public sealed class TweenTests
{
    private static readonly Vector2 Up = new(0, -800);

    /// <summary>
    /// Linear easing keeps the expected midpoint a plain half of the distance.
    /// </summary>
    private static (UiTween tween, UiRect rect) Panel(KitWorld kit, float duration = 0.5f)
    {
        var obj = new SceneObject("Panel");
        var rect = obj.AddComponent<UiRect>().At(new Vector2(0.5f), new Vector2(400, 300));
        var tween = obj.AddComponent<UiTween>()
            .Add(new TweenClip { id = "MoveDown", from = Up, to = Vector2.Zero, duration = duration, ease = TweenEase.Linear })
            .Add(new TweenClip { id = "MoveUp", fromCurrent = true, to = Up, duration = duration, ease = TweenEase.Linear });
        kit.Add(obj);
        return (tween, rect);
    }

    [Fact]
    public void A_clip_moves_the_rectangle_over_game_time_and_ends_exactly_at_its_end()
    {
        using var kit = new KitWorld();
        var (tween, rect) = Panel(kit);
        var authored = rect.OffsetMin;

        Assert.True(tween.RestartById("MoveDown"));
        Assert.Equal(authored + Up, rect.OffsetMin);

        kit.Host.RunFrames(2); // 0.25 s of 0.5 s
        Assert.Equal(authored + Up / 2, rect.OffsetMin);
        Assert.True(tween.IsPlaying);

        // Five frames of 0.125 s make 0.625 s, past the 0.5 s duration, so the end must be hit
        // without overshoot.
        kit.Host.RunFrames(3);
        Assert.Equal(authored, rect.OffsetMin);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Leaving_from_the_current_place_twice_does_not_jump_back()
    {
        using var kit = new KitWorld();
        var (tween, rect) = Panel(kit);
        var authored = rect.OffsetMin;
        // With the panel already at Up, MoveUp has no distance left to cover; a clip with a fixed
        // start would jump first.
        tween.Place(Up);

        tween.RestartById("MoveUp");
        Assert.Equal(authored + Up, rect.OffsetMin);
        kit.Host.RunFrames(4);
        Assert.Equal(authored + Up, rect.OffsetMin);
        Assert.Equal(new[] { "MoveUp" }, tween.Restarted);
    }

    [Fact]
    public void Restarting_mid_way_starts_the_clip_over_and_an_unknown_id_does_nothing()
    {
        using var kit = new KitWorld();
        var (tween, rect) = Panel(kit);
        var authored = rect.OffsetMin;
        tween.RestartById("MoveDown");
        kit.Host.RunFrames(2);

        // An unknown id returns false and leaves the running clip alone.
        Assert.False(tween.RestartById("MoveSideways"));
        Assert.Equal("MoveDown", tween.PlayingId);

        tween.RestartById("MoveDown");
        Assert.Equal(authored + Up, rect.OffsetMin);
        Assert.Equal(2, tween.CountRestarts("MoveDown"));
    }

    /// <summary>
    /// Progress beyond the end is clamped: 7 gives 1, which matters for OutBack, whose curve
    /// overshoots on its way.
    /// </summary>
    [Theory]
    [InlineData(TweenEase.Linear)]
    [InlineData(TweenEase.OutQuad)]
    [InlineData(TweenEase.InOutQuad)]
    [InlineData(TweenEase.OutBack)]
    public void Every_ease_starts_at_0_and_ends_at_1(TweenEase ease)
    {
        Assert.Equal(0f, UiTween.Ease(ease, 0f), 5);
        Assert.Equal(1f, UiTween.Ease(ease, 1f), 5);
        Assert.Equal(1f, UiTween.Ease(ease, 7f), 5);
    }
}
