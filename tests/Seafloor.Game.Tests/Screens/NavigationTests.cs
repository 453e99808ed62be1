/*
 * Checks that named navigation events show and hide scene objects through NavigationView.
 * UiNavigation is static and keeps the registered views and the names sent, so its state outlives
 * a single object. Each test therefore creates a KitWorld before it sends anything, which starts
 * that state afresh, then adds its views and sends names.
 */
using Seafloor.Engine.Core;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Screens;

public sealed class NavigationTests
{
    /// <summary>
    /// Each name is tried from both starting states except LevelRestarted, so a row shows a real
    /// change or a deliberate lack of one.
    /// </summary>
    [Theory]
    [InlineData(true, "LevelCompleted", true)]
    [InlineData(false, "LevelCompleted", true)]
    [InlineData(true, "GameStarted", false)]
    [InlineData(false, "GameStarted", false)]
    [InlineData(true, "BonusLevel", true)]   // a name the view does not know leaves it as it was
    [InlineData(false, "BonusLevel", false)]
    [InlineData(false, "LevelRestarted", true)] // in both lists: hidden, then shown again
    public void A_view_shows_and_hides_by_name(bool startsActive, string name, bool activeAfter)
    {
        using var kit = new KitWorld();
        var panel = new SceneObject("Panel");
        panel.AddComponent<NavigationView>()
            .ShowOn("LevelCompleted", "LevelRestarted")
            .HideOn("GameStarted", "LevelRestarted");
        // Set before the panel enters the world: a view whose own object starts hidden must still
        // hear the event that shows it.
        panel.SetActive(startsActive);
        kit.Add(panel);

        UiNavigation.SendNamedEvent(name);

        Assert.Equal(activeAfter, panel.ActiveSelf);
        Assert.Equal(name, UiNavigation.LastSent);
    }

    [Fact]
    public void A_view_may_move_another_object_and_a_destroyed_view_stops_reacting()
    {
        using var kit = new KitWorld();
        var shown = kit.Add(new SceneObject("Shown"));
        shown.SetActive(false);
        var holder = new SceneObject("Holder");
        var view = holder.AddComponent<NavigationView>().ShowOn("BonusLevel");
        // Points the view at an object other than its holder, so the holder stays active while the
        // target changes.
        view.view = shown;
        kit.Add(holder);

        UiNavigation.SendNamedEvent("BonusLevel");
        Assert.True(shown.ActiveSelf);

        // Hidden by hand first, so a reaction from the destroyed view would be visible.
        shown.SetActive(false);
        kit.World.Destroy(holder);
        UiNavigation.SendNamedEvent("BonusLevel");
        Assert.False(shown.ActiveSelf);
        Assert.Empty(UiNavigation.RegisteredViews);
        // Names are counted when sent, even when no view is left to react: one before the
        // destruction and one after.
        Assert.Equal(2, UiNavigation.CountSent("BonusLevel"));
    }

    [Fact]
    public void A_new_world_forgets_views_and_names()
    {
        // The block disposes the first world before the second is made, and the panel is never
        // destroyed by hand.
        using (var first = new KitWorld())
        {
            var panel = new SceneObject("Panel");
            panel.AddComponent<NavigationView>().ShowOn("GameStarted");
            first.Add(panel);
            UiNavigation.SendNamedEvent("GameStarted");
        }
        using var second = new KitWorld();
        Assert.Empty(UiNavigation.Sent);
        Assert.Empty(UiNavigation.RegisteredViews);
    }
}
