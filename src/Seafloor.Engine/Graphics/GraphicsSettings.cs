using Seafloor.Engine.Preferences;

namespace Seafloor.Engine.Graphics;

/// <summary>
/// The picture's settings, remembered in the preferences: a quality preset, the share of the
/// window's resolution the 3D scene is drawn at (the interface is always drawn at full
/// resolution), multisampling, vsync, a frame cap and the frame-rate display.
/// </summary>
public sealed record GraphicsSettings
{
    public const string PresetKey = "GraphicsQuality";
    public const string RenderScaleKey = "GraphicsRenderScale";
    public const string MsaaKey = "GraphicsMsaa";
    public const string VsyncKey = "GraphicsVsync";
    public const string FrameCapKey = "GraphicsFrameCap";
    public const string ShowFrameRateKey = "GraphicsShowFrameRate";
    public const string EvenPaceKey = "GraphicsEvenPace";
    public const string AutoScaleKey = "GraphicsAutoScale";
    public const string AutoMsaaKey = "GraphicsAutoMsaa";
    /// <summary>Where auto starts on its first run: the middle, without multisampling.</summary>
    public const int FirstAutoScale = 70;

    /// <summary>Where auto starts: where it was when the last run ended, or <see cref="FirstAutoScale"/> the first time.</summary>
    public static (int Scale, bool Msaa) AutoStart(PreferenceStore preferences) =>
        (ClampScale(preferences.GetInt(AutoScaleKey, FirstAutoScale)), preferences.GetInt(AutoMsaaKey) == 1);

    public static void RememberAuto(PreferenceStore preferences, int scale, bool msaa)
    {
        if (preferences.GetInt(AutoScaleKey, -1) != scale) preferences.SetInt(AutoScaleKey, scale);
        if (preferences.GetInt(AutoMsaaKey, -1) != (msaa ? 1 : 0)) preferences.SetInt(AutoMsaaKey, msaa ? 1 : 0);
    }

    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;
    /// <summary>The rate held when there is no cap: what a player reads as smooth.</summary>
    public const int DefaultTarget = 60;

    /// <summary>The frame caps offered, in frames per second; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public QualityPreset Preset { get; init; } = QualityPreset.Auto;
    /// <summary>Percent of the window's width and height the scene is drawn at; with auto, the most it may use.</summary>
    public int RenderScale { get; init; } = MaxRenderScale;
    public bool Msaa { get; init; } = true;
    public bool Vsync { get; init; } = true;
    public int FrameCap { get; init; }
    public bool ShowFrameRate { get; init; }
    /// <summary>Under a frame cap, hold every frame a little longer while a few keep running past the cap, for an even pace.</summary>
    public bool EvenPace { get; init; } = true;

    /// <summary>The frame time the game aims at, in milliseconds: the cap's, or that of 60 fps without one.</summary>
    public double TargetFrameMs => 1000.0 / (FrameCap > 0 ? FrameCap : DefaultTarget);

    /// <summary>The fixed picture of a preset: its render scale and multisampling. Auto starts from the top and moves down as needed.</summary>
    public GraphicsSettings WithPreset(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => this with { Preset = preset, RenderScale = 50, Msaa = false },
        QualityPreset.Medium => this with { Preset = preset, RenderScale = 75, Msaa = false },
        QualityPreset.High => this with { Preset = preset, RenderScale = 100, Msaa = true },
        _ => this with { Preset = QualityPreset.Auto, RenderScale = MaxRenderScale },
    };

    public static int ClampScale(int percent) => Math.Clamp(percent, MinRenderScale, MaxRenderScale);

    /// <summary>The remembered settings; anything missing or out of range falls back to its default.</summary>
    public static GraphicsSettings Load(PreferenceStore preferences)
    {
        var d = new GraphicsSettings();
        var preset = ParsePreset(preferences.GetString(PresetKey, "")) ?? d.Preset;
        var scale = preferences.GetInt(RenderScaleKey, d.RenderScale);
        var cap = preferences.GetInt(FrameCapKey, d.FrameCap);
        return new GraphicsSettings
        {
            Preset = preset,
            RenderScale = scale is >= MinRenderScale and <= MaxRenderScale ? scale : d.RenderScale,
            Msaa = preferences.GetInt(MsaaKey, d.Msaa ? 1 : 0) == 1,
            Vsync = preferences.GetInt(VsyncKey, d.Vsync ? 1 : 0) == 1,
            FrameCap = Array.IndexOf(FrameCaps, cap) >= 0 ? cap : d.FrameCap,
            ShowFrameRate = preferences.GetInt(ShowFrameRateKey, 0) == 1,
            EvenPace = preferences.GetInt(EvenPaceKey, d.EvenPace ? 1 : 0) == 1,
        };
    }

    /// <summary>Writes what differs from the stored values (the store saves on each change).</summary>
    public void Save(PreferenceStore preferences)
    {
        var name = Name(Preset);
        if (preferences.GetString(PresetKey, "") != name) preferences.SetString(PresetKey, name);
        SetIfChanged(preferences, RenderScaleKey, RenderScale);
        SetIfChanged(preferences, MsaaKey, Msaa ? 1 : 0);
        SetIfChanged(preferences, VsyncKey, Vsync ? 1 : 0);
        SetIfChanged(preferences, FrameCapKey, FrameCap);
        SetIfChanged(preferences, ShowFrameRateKey, ShowFrameRate ? 1 : 0);
        SetIfChanged(preferences, EvenPaceKey, EvenPace ? 1 : 0);
    }

    private static void SetIfChanged(PreferenceStore preferences, string key, int value)
    {
        if (!preferences.HasKey(key) || preferences.GetInt(key, value + 1) != value) preferences.SetInt(key, value);
    }

    public static string Name(QualityPreset preset) => preset.ToString().ToLowerInvariant();

    public static QualityPreset? ParsePreset(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityPreset.Low,
        "medium" => QualityPreset.Medium,
        "high" => QualityPreset.High,
        "auto" => QualityPreset.Auto,
        _ => null,
    };

    /// <summary>"30", "60", "120", "144" or "off" (also "0"); null for anything else.</summary>
    public static int? ParseFrameCap(string? text)
    {
        var t = text?.Trim().ToLowerInvariant();
        if (t is "off" or "0") return 0;
        return int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 && Array.IndexOf(FrameCaps, v) >= 0 ? v : null;
    }
}
