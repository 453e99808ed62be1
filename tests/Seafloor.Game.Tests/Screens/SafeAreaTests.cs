/*
 * Checks how a SafeArea component turns the screen's safe rectangle, given in pixels, into the
 * anchors of the UiRect beside it. Each test builds a panel and adds it to a KitWorld. The anchors
 * are settled when the panel is added, so the safe area has to be set before that.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Screens;

public sealed class SafeAreaTests
{
    /// <summary>
    /// Anchors are edges divided by screen size: y 80 and height 2200 on 2400 give 80/2400 = 0.0333
    /// and 2280/2400 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0, 80, 1080, 2200, 0, 0.0333333f, 1, 0.95f)]
    [InlineData(1280, 720, 0, 0, 1280, 720, 0, 0, 1, 1)]
    [InlineData(2400, 1080, 100, 0, 2200, 1080, 0.0416667f, 0, 0.9583333f, 1)]
    public void The_panel_covers_exactly_the_safe_area(int w, int h, float x, float y, float sw, float sh,
        float minX, float minY, float maxX, float maxY)
    {
        using var kit = new KitWorld(w, h);
        kit.World.Screen.SafeArea = new RectF(x, y, sw, sh);
        var panel = new SceneObject("Safe");
        var rect = panel.AddComponent<UiRect>();
        panel.AddComponent<SafeArea>();

        kit.Add(panel);

        Assert.Equal(minX, rect.AnchorMin.X, 4);
        Assert.Equal(minY, rect.AnchorMin.Y, 4);
        Assert.Equal(maxX, rect.AnchorMax.X, 4);
        Assert.Equal(maxY, rect.AnchorMax.Y, 4);
    }

    [Fact]
    public void A_later_change_of_the_safe_area_is_not_followed()
    {
        using var kit = new KitWorld(1000, 1000);
        var panel = new SceneObject("Safe");
        var rect = panel.AddComponent<UiRect>();
        panel.AddComponent<SafeArea>();
        kit.Add(panel);

        // Following this change would move the anchors to 0.1 and 0.9.
        kit.World.Screen.SafeArea = new RectF(100, 100, 800, 800);
        kit.Host.RunFrames(3);

        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }
}
