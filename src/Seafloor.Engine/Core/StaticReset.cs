namespace Seafloor.Engine.Core;

/// <summary>
/// Game singletons are static; each registers how to clear itself so that a new world
/// (a test, a second run in one process) starts from nothing.
/// </summary>
public static class StaticReset
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void RunAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
