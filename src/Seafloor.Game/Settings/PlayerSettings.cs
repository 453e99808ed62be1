using Seafloor.Engine.Core;
using Seafloor.Engine.Preferences;

namespace Seafloor.Game.Settings;

/// <summary>
/// Everything the player can set, each remembered in the preferences the moment it changes:
/// sound, haptics, controls, interface scale and contrast, colours, motion and the window.
/// Values read back from an edited file are brought into range. One per run, kept among the
/// world's services (<see cref="Of"/>).
/// </summary>
public sealed class PlayerSettings : IWorldService<PlayerSettings>
{
    public const string MutedKey = "SoundMuted";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string HapticsKey = "HapticsEnabled";
    public const string ScaleKey = "InterfaceScale";
    public const string ContrastKey = "HighContrast";
    public const string PaletteKey = "ColourPalette";
    public const string MotionKey = "ReducedMotion";
    public const string FocusPauseKey = "PauseOnFocusLoss";
    public const string FullscreenKey = "WindowFullscreen";
    public const string ShareAnalyticsKey = "ShareAnalytics";
    public const string GuideSeenKey = "FirstRunGuideSeen";

    public const int MinScale = 75;
    public const int MaxScale = 200;
    public const int ScaleStep = 25;
    public const int DefaultMusic = 60;
    public const int DefaultEffects = 80;

    private readonly PreferenceStore _preferences;
    private int _music;
    private int _effects;
    private bool _muted;
    private bool _haptics;
    private int _scale;
    private bool _contrast;
    private PaletteKind _palette;
    private bool _reducedMotion;
    private bool _pauseOnFocusLoss;
    private bool _fullscreen;
    private bool _shareAnalytics;
    private bool _guideSeen;

    public PlayerSettings(PreferenceStore preferences)
    {
        _preferences = preferences;
        _music = Math.Clamp(preferences.GetInt(MusicKey, DefaultMusic), 0, 100);
        _effects = Math.Clamp(preferences.GetInt(EffectsKey, DefaultEffects), 0, 100);
        _muted = preferences.GetInt(MutedKey) == 1;
        _haptics = preferences.GetInt(HapticsKey, 1) != 0;
        _scale = SnapScale(preferences.GetInt(ScaleKey, 100));
        _contrast = preferences.GetInt(ContrastKey) == 1;
        _palette = Enum.TryParse<PaletteKind>(preferences.GetString(PaletteKey), ignoreCase: false, out var p) && Enum.IsDefined(p) ? p : PaletteKind.Standard;
        _reducedMotion = preferences.GetInt(MotionKey) == 1;
        _pauseOnFocusLoss = preferences.GetInt(FocusPauseKey, 1) != 0;
        _fullscreen = preferences.GetInt(FullscreenKey) == 1;
        _shareAnalytics = preferences.GetInt(ShareAnalyticsKey, 1) != 0;
        _guideSeen = preferences.GetInt(GuideSeenKey) == 1;
        Bindings = new InputBindings(preferences);
        Bindings.Changed += () => Changed?.Invoke();
    }

    /// <summary>Made from the world's preferences the first time the world is asked for it.</summary>
    public static PlayerSettings Create(World world) => new PlayerSettings(world.Preferences);

    /// <summary>Raised after any setting changed (bindings included).</summary>
    public event Action? Changed;

    public InputBindings Bindings { get; }

    /// <summary>Loudness of the ambient music, 0 to 100 %.</summary>
    public int MusicVolume { get => _music; set => SetInt(ref _music, Math.Clamp(value, 0, 100), MusicKey); }

    /// <summary>Loudness of the sound effects, 0 to 100 %.</summary>
    public int EffectsVolume { get => _effects; set => SetInt(ref _effects, Math.Clamp(value, 0, 100), EffectsKey); }

    public bool Muted { get => _muted; set => SetBool(ref _muted, value, MutedKey); }

    public bool Haptics { get => _haptics; set => SetBool(ref _haptics, value, HapticsKey); }

    /// <summary>Size of the interface, 75 to 200 % in steps of 25.</summary>
    public int InterfaceScale { get => _scale; set => SetInt(ref _scale, SnapScale(value), ScaleKey); }

    public bool HighContrast { get => _contrast; set => SetBool(ref _contrast, value, ContrastKey); }

    public PaletteKind Palette
    {
        get => _palette;
        set
        {
            if (!Enum.IsDefined(value) || value == _palette) return;
            _palette = value;
            _preferences.SetString(PaletteKey, value.ToString());
            Changed?.Invoke();
        }
    }

    /// <summary>No decorative motion: items and plants hold still, lights stop flickering.</summary>
    public bool ReducedMotion { get => _reducedMotion; set => SetBool(ref _reducedMotion, value, MotionKey); }

    public bool PauseOnFocusLoss { get => _pauseOnFocusLoss; set => SetBool(ref _pauseOnFocusLoss, value, FocusPauseKey); }

    public bool Fullscreen { get => _fullscreen; set => SetBool(ref _fullscreen, value, FullscreenKey); }

    /// <summary>Whether play statistics may be sent to the game's operator (when the game names a collector); on unless turned off.</summary>
    public bool ShareAnalytics { get => _shareAnalytics; set => SetBool(ref _shareAnalytics, value, ShareAnalyticsKey); }

    /// <summary>Whether the first-run guide has been seen to its end or skipped: it then comes back only when asked for.</summary>
    public bool GuideSeen { get => _guideSeen; set => SetBool(ref _guideSeen, value, GuideSeenKey); }

    /// <summary>Music and effects loudness as the sound layer takes them, 0 to 1, zero while muted.</summary>
    public float MusicLevel => _muted ? 0f : _music / 100f;

    public float EffectsLevel => _muted ? 0f : _effects / 100f;

    public static int SnapScale(int percent)
    {
        var clamped = Math.Clamp(percent, MinScale, MaxScale);
        return MinScale + (int)MathF.Round((clamped - MinScale) / (float)ScaleStep) * ScaleStep;
    }

    private void SetInt(ref int field, int value, string key)
    {
        if (field == value) return;
        field = value;
        _preferences.SetInt(key, value);
        Changed?.Invoke();
    }

    private void SetBool(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        _preferences.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }
}
