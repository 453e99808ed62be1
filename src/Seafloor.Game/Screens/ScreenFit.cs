namespace Seafloor.Game.Screens;

/// <summary>How the screens the game draws itself grow with the window and the player's interface scale.</summary>
public static class ScreenFit
{
    /// <summary>
    /// The window's fit times the player's interface scale, but never more than lets a layout of
    /// <paramref name="needWidth"/> × <paramref name="needHeight"/> reference pixels stay on screen.
    /// </summary>
    public static float ZoomedScale(int width, int height, float zoom, float needWidth, float needHeight)
    {
        var fit = MathF.Min(width / 1280f, height / 720f);
        var room = MathF.Min(width / needWidth, height / needHeight);
        return MathF.Min(fit * zoom, MathF.Max(fit, room));
    }
}
