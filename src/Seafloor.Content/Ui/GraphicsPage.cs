/*
 * Adds a page of picture settings to the world's settings catalog, each row a pair of closures
 * over the same graphics options. Reads go to the current settings at the time of the call, and a
 * change assigns a whole new settings value rather than editing one field in place. The last row
 * only reports, built from the live figures by a helper.
 */
using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Graphics;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Ui;

/// <summary>The settings screen's page for the picture: quality, render scale, multisampling, vsync, the frame cap, the even pace and the frame-rate line.</summary>
public static class GraphicsPage
{
    public const string Title = "Graphics";
    public const int Order = 60;

    /// <summary>
    /// The index is cast to QualityPreset and back, so this order must match the enum's numeric
    /// values; reordering it alone would make a label pick another preset.
    /// </summary>
    private static readonly string[] Presets = ["Low", "Medium", "High", "Auto"];

    public static void Register(World world)
    {
        var catalog = world.Services.Get<SettingsCatalog>();
        // The title serves as the key: a repeated call for the same catalog leaves the page as it
        // is.
        if (catalog.Pages.Any(p => p.Title == Title)) return;
        var g = world.Services.Get<GraphicsOptions>();
        var caps = GraphicsSettings.FrameCaps;

        // Frame cap rows are indexes into caps, with 0 labelled "Off". A stored cap missing from
        // the array gives -1, which Math.Max turns into 0, so the first entry shows while the
        // stored value stays until the player chooses.
        catalog.Page(Title, Order)
            .Choice("Quality", Presets, () => (int)g.Settings.Preset, v => g.Settings = g.Settings.WithPreset((QualityPreset)v),
                "Auto trades scale and MSAA to hold the cap (or 60 fps)")
            .Slider("Render scale", () => g.Settings.RenderScale, v => g.Settings = g.Settings with { RenderScale = v },
                GraphicsSettings.MinRenderScale, GraphicsSettings.MaxRenderScale, 5, SettingsPages.Percent)
            .Toggle("Multisampling (MSAA 4x)", () => g.Settings.Msaa, v => g.Settings = g.Settings with { Msaa = v })
            .Toggle("Vsync", () => g.Settings.Vsync, v => g.Settings = g.Settings with { Vsync = v })
            .Choice("Frame cap", caps.Select(c => c == 0 ? "Off" : c.ToString(CultureInfo.InvariantCulture) + " fps").ToArray(),
                () => Math.Max(0, Array.IndexOf(caps, g.Settings.FrameCap)), v => g.Settings = g.Settings with { FrameCap = caps[v] })
            .Toggle("Even frame pace", () => g.Settings.EvenPace, v => g.Settings = g.Settings with { EvenPace = v },
                "Under a cap, holds every frame a little longer while a few run past it")
            .Toggle("Show frame rate (F3)", () => g.Settings.ShowFrameRate, v => g.Settings = g.Settings with { ShowFrameRate = v })
            .Info("Drawing now", () => Live(g));
    }

    private static string Live(GraphicsOptions g)
    {
        var (scale, msaa, fps) = g.Live;
        // With no positive rate to report, the line starts at the scale instead of showing "0
        // fps".
        var rate = fps > 0 ? fps.ToString(CultureInfo.InvariantCulture) + " fps, " : "";
        return rate + SettingsPages.Percent(scale) + (msaa ? ", MSAA 4x" : "");
    }
}
