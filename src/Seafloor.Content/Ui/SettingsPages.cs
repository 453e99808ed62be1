/*
 * Builds the game's pages in the shared settings catalog and ties their rows to live game state.
 * Register does the building in one pass; the rows keep delegates that read or change the settings
 * later, when they are called. It takes the catalog and the player's settings from the world's
 * services, so both have to be there first. Percent words the slider values, and SetHaptics sends
 * the rumble switch through the interface manager when there is one.
 */
using System.Globalization;
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Ui;

/// <summary>The game's own pages of the settings screen; others (graphics) are added by whoever owns them.</summary>
public static class SettingsPages
{
    public const string Sound = "Sound";
    public const string Controls = "Controls";
    public const string Readability = "Readability";
    public const string Colour = "Colour";
    public const string Motion = "Motion";
    public const string Progress = "Progress";
    public const string Window = "Window";

    /// <summary>
    /// The position is the value: the Palette row casts the chosen index straight to PaletteKind,
    /// so this order has to follow the enum's numbers. Picking the third name stores
    /// (PaletteKind)2.
    /// </summary>
    private static readonly string[] PaletteNames = ["Standard", "Deuteranopia (red-green)", "Protanopia (red-green)", "Tritanopia (blue-yellow)"];

    /// <summary>
    /// Takes whole percents, not fractions: 70 becomes "70 %" in every culture.
    /// </summary>
    public static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>Adds the game's pages once per run.</summary>
    public static void Register(World world)
    {
        var catalog = world.Services.Get<SettingsCatalog>();
        // The Sound title stands for the whole set, so a second call leaves before adding
        // anything.
        if (catalog.Pages.Any(p => p.Title == Sound)) return;
        // The delegates below capture this one object, so the rows keep working on it for as long
        // as the pages live.
        var s = world.Services.Get<PlayerSettings>();

        catalog.Page(Sound, 10)
            .Slider("Music", () => s.MusicVolume, v => s.MusicVolume = v, 0, 100, 10, Percent, "Music is the ambient sound of the sea")
            .Slider("Effects", () => s.EffectsVolume, v => s.EffectsVolume = v, 0, 100, 10, Percent)
            .Toggle("Mute (M)", () => s.Muted, v => s.Muted = v)
            .Toggle("Gamepad rumble", () => s.Haptics, on => SetHaptics(s, on));

        var controls = catalog.Page(Controls, 20);
        controls.Hint = "Esc always goes back. Dragging in the water and the left stick swim too.";
        // Rows come from InputBindings.All, so an action added there gets its row here without
        // another edit.
        foreach (var action in InputBindings.All) controls.Binding(action);
        controls.Action("Reset controls to defaults", s.Bindings.ResetToDefaults);

        catalog.Page(Readability, 30)
            .Slider("Interface scale", () => s.InterfaceScale, v => s.InterfaceScale = v, PlayerSettings.MinScale, PlayerSettings.MaxScale, PlayerSettings.ScaleStep, Percent,
                "Also scales the pause menu, the ad screen and the review sheet")
            .Toggle("High contrast", () => s.HighContrast, v => s.HighContrast = v, "Solid panels and bars, plain white text")
            // The page about reading the game; the Controls page has no room left for a row.
            .Action("Show the guide again", () => FirstRunGuide.Instance?.Begin(), hint: "Its tips show along the bottom once this screen is closed", destructive: false);

        // The swatch delegates read the palette and contrast at each call, so a new choice shows
        // the next time they are asked. The last one gives the sand colour only for swatches that
        // lie on sand, and null for the others.
        catalog.Page(Colour, 40)
            .Choice("Palette", PaletteNames, () => (int)s.Palette, v => s.Palette = (PaletteKind)v,
                "Items, urchins and the interface; shapes tell the items apart too")
            .Swatches(PaletteSwatches.Label, PaletteSwatches.Names, i => PaletteSwatches.Colour(s.Palette, s.HighContrast, i),
                i => PaletteSwatches.LiesOnSand(i) ? PaletteSwatches.Sand : (Vector4?)null);

        catalog.Page(Motion, 50)
            .Toggle("Reduced motion", () => s.ReducedMotion, v => s.ReducedMotion = v, "Items and plants hold still, lights stop flickering");

        // The statistics are looked up again at each call, unlike the captured settings.
        catalog.Page(Progress, 70)
            .Info("Levels completed", () => world.Services.Get<PlayStatistics>().LevelsCompleted.ToString(CultureInfo.InvariantCulture))
            .Info("Coins earned", () => world.Services.Get<PlayStatistics>().CoinsEarned.ToString(CultureInfo.InvariantCulture))
            .Info("Play time", () => PlayStatistics.FormatTime(world.Services.Get<PlayStatistics>().PlaySeconds))
            .Action("Reset progress", () => ProgressReset.Run(world), ProgressReset.Question, "Settings and statistics are kept")
            .Toggle("Share play statistics", () => s.ShareAnalytics, v => s.ShareAnalytics = v,
                "Sends what happens in play to the game's operator, when it names a collector; nothing leaves while off");

        catalog.Page(Window, 80)
            .Toggle("Fullscreen (F11)", () => s.Fullscreen, v => s.Fullscreen = v)
            .Toggle("Pause when unfocused", () => s.PauseOnFocusLoss, v => s.PauseOnFocusLoss = v, "Pausing waits while another window has the focus");
    }

    // Through the interface manager's own responses, so the haptics analytics are logged as before.
    private static void SetHaptics(PlayerSettings s, bool on)
    {
        // Without an interface manager the setting is written directly. With one, this method
        // leaves the setting to the handler it calls.
        if (UIManager.Instance is not { } ui) { s.Haptics = on; return; }
        if (on) ui.OnHapticDisableButtonPressed();
        else ui.OnHapticEnabledButtonPressed();
    }
}
