using Seafloor.Engine.Core;

namespace Seafloor.Game.Screens;

/// <summary>
/// A panel that the navigation shows or hides by name. It stays registered while it is hidden,
/// so a name can bring it back; a name in both lists hides it and shows it again (a restart).
/// </summary>
public sealed class NavigationView : Component
{
    public List<string> showOn = new();
    public List<string> hideOn = new();

    /// <summary>The object shown and hidden; the view's own object when not set.</summary>
    public SceneObject? view;

    public NavigationView ShowOn(params string[] names)
    {
        showOn.AddRange(names);
        return this;
    }

    public NavigationView HideOn(params string[] names)
    {
        hideOn.AddRange(names);
        return this;
    }

    protected override void OnCreated() => UiNavigation.Register(this);

    protected override void OnDestroyed() => UiNavigation.Unregister(this);

    internal void React(string name)
    {
        var target = view ?? SceneObject;
        if (target.IsDestroyed) return;
        if (hideOn.Contains(name)) target.SetActive(false);
        if (showOn.Contains(name)) target.SetActive(true);
    }
}
