using Seafloor.Engine.Preferences;

namespace Seafloor.Desktop.Window;

/// <summary>The window's size and fullscreen state, remembered between runs in the preferences.</summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    // Below 640 × 480 (either way up, so a portrait window is fine) the interface cannot keep
    // its texts readable.
    public const int MinLongSide = 640;
    public const int MinSide = 480;
    public const int MaxSide = 7680;

    /// <summary>The remembered settings; a remembered size out of bounds falls back to the default.</summary>
    public static WindowSettings Load(PreferenceStore preferences)
    {
        var w = preferences.GetInt(WidthKey, DefaultWidth);
        var h = preferences.GetInt(HeightKey, DefaultHeight);
        if (!Fits(w, h)) (w, h) = (DefaultWidth, DefaultHeight);
        return new WindowSettings(w, h, preferences.GetInt(FullscreenKey) == 1);
    }

    /// <summary>Whether a window of this size is one the game plays in: each side 480 to 7680 pixels, the longer one 640 or more.</summary>
    public static bool Fits(int width, int height) =>
        width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide && Math.Max(width, height) >= MinLongSide;

    /// <summary>Command-line choices win over remembered ones for this run.</summary>
    public WindowSettings With(int? width, int? height, bool fullscreen) =>
        new(width ?? Width, height ?? Height, fullscreen || Fullscreen);

    public void Save(PreferenceStore preferences)
    {
        if (preferences.GetInt(WidthKey, -1) != Width) preferences.SetInt(WidthKey, Width);
        if (preferences.GetInt(HeightKey, -1) != Height) preferences.SetInt(HeightKey, Height);
        if (preferences.GetInt(FullscreenKey, -1) != (Fullscreen ? 1 : 0)) preferences.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }
}
