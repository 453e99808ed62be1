using Seafloor.Engine.Core;

namespace Seafloor.Game.Screens;

/// <summary>
/// The interface navigation: game code sends a name, and every registered view that reacts to
/// that name shows or hides itself. Senders never read a result. Views and names belong to the
/// running world.
/// </summary>
public static class UiNavigation
{
    private static NavigationState State => World.RequireCurrent().Services.Get<NavigationState>();

    // Reading needs no world: with none running nothing has been sent.
    private static NavigationState? Read => World.Current?.Services.Get<NavigationState>();

    /// <summary>Every name sent in this world, oldest first; the window and the tests read it.</summary>
    public static IReadOnlyList<string> Sent => Read?.SentNames ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static string? LastSent
    {
        get
        {
            var sent = Read?.SentNames;
            return sent is null || sent.Count == 0 ? null : sent[^1];
        }
    }

    public static IReadOnlyList<NavigationView> RegisteredViews => Read?.Views ?? (IReadOnlyList<NavigationView>)Array.Empty<NavigationView>();

    public static void SendNamedEvent(string name)
    {
        var state = State;
        state.SentNames.Add(name);
        var views = state.Views;
        // A view's reaction may create or destroy other views; walk a snapshot by index.
        var count = views.Count;
        for (var i = 0; i < count && i < views.Count; i++) views[i].React(name);
    }

    public static int CountSent(string name)
    {
        var n = 0;
        if (Read is not { } state) return 0;
        foreach (var s in state.SentNames)
            if (s == name) n++;
        return n;
    }

    internal static void Register(NavigationView view)
    {
        var views = view.World.Services.Get<NavigationState>().Views;
        if (!views.Contains(view)) views.Add(view);
    }

    internal static void Unregister(NavigationView view) => view.World.Services.Find<NavigationState>()?.Views.Remove(view);
}
