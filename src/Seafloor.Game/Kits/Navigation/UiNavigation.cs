using Seafloor.Engine.Core;

namespace Seafloor.Game.Kits.Navigation;

/// <summary>
/// The interface navigation: game code sends a name, and every registered view that reacts to
/// that name shows or hides itself. Senders never read a result.
/// </summary>
public static class UiNavigation
{
    private static readonly List<NavigationView> Views = new();
    private static readonly List<string> SentNames = new();

    static UiNavigation() => StaticReset.Register(() =>
    {
        Views.Clear();
        SentNames.Clear();
    });

    /// <summary>Every name sent in this world, oldest first; the window and the tests read it.</summary>
    public static IReadOnlyList<string> Sent => SentNames;

    public static string? LastSent => SentNames.Count == 0 ? null : SentNames[^1];

    public static IReadOnlyList<NavigationView> RegisteredViews => Views;

    public static void SendNamedEvent(string name)
    {
        SentNames.Add(name);
        // A view's reaction may create or destroy other views; walk a snapshot by index.
        var count = Views.Count;
        for (var i = 0; i < count && i < Views.Count; i++) Views[i].React(name);
    }

    public static int CountSent(string name)
    {
        var n = 0;
        foreach (var s in SentNames)
            if (s == name) n++;
        return n;
    }

    internal static void Register(NavigationView view)
    {
        if (!Views.Contains(view)) Views.Add(view);
    }

    internal static void Unregister(NavigationView view) => Views.Remove(view);
}
