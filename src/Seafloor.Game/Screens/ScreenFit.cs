namespace Seafloor.Game.Screens;

/// <summary>How the screens the game draws itself grow with the window and the player's interface scale.</summary>
public static class ScreenFit
{
    /// <summary>
    /// The window's fit times the player's interface scale, but never more than lets a layout of
    /// <paramref name="needWidth"/> × <paramref name="needHeight"/> reference pixels stay on screen;
    /// and, as far as it stays on screen, at least <paramref name="least"/> (so its smallest text
    /// stays readable in a small window).
    /// </summary>
    public static float ZoomedScale(int width, int height, float zoom, float needWidth, float needHeight, float least = 0f)
    {
        var fit = Fit(width, height);
        var room = MathF.Min(width / needWidth, height / needHeight);
        return MathF.Max(MathF.Min(fit * zoom, MathF.Max(fit, room)), MathF.Min(least, room));
    }

    /// <summary>
    /// The window against the 1280 × 720 reference, turned on its side for a portrait window: a
    /// 600 × 1000 window fits as a 1000 × 600 one does, not as a landscape window 600 wide
    /// would, whose height a tall window has plenty of.
    /// </summary>
    public static float Fit(int width, int height) =>
        height > width ? MathF.Min(width / 720f, height / 1280f) : MathF.Min(width / 1280f, height / 720f);
}
