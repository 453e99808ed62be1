/*
 * Checks ReviewPanel on its own, without a reviewer: its state before a star is chosen, and which
 * panel the static Instance refers to.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Feedback;
using Seafloor.Game.Tests.Gameplay;

namespace Seafloor.Game.Tests.Feedback;

public class ReviewPanelTests
{
    [Fact]
    public void Before_a_choice_all_five_stars_count_but_none_is_lit()
    {
        using var t = new TestWorld();
        var panel = new ReviewPanel { unSelectedStarsColor = new Vector4(0, 0, 1, 1) };
        var root = new SceneObject("Stars");
        for (var i = 0; i < 5; i++)
        {
            // Starts transparent while the unselected colour is blue, so a blue star afterwards
            // proves that the panel painted it.
            var star = root.AddChild(new SceneObject("Star " + i)).AddComponent(new UiImage { Color = Vector4.Zero });
            panel.ratingStars.Add(star);
        }
        root.AddComponent(panel);
        t.World.Add(root);
        Assert.Same(panel, ReviewPanel.Instance);

        t.Host.RunFrame();
        // A zero-based index: 4 means the fifth star.
        Assert.Equal(4, panel._numberOfStars);
        Assert.All(panel.ratingStars, s => Assert.Equal(new Vector4(0, 0, 1, 1), s.Color));
    }

    [Fact]
    public void A_later_panel_replaces_the_earlier_one()
    {
        using var t = new TestWorld();
        t.Add("first").AddComponent<ReviewPanel>();
        var second = t.Add("second").AddComponent<ReviewPanel>();
        // The latest panel wins as soon as it is added, since no frame has run.
        Assert.Same(second, ReviewPanel.Instance);
    }
}
