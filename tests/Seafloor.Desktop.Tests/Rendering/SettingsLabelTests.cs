using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class SettingsLabelTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// Every row label of every settings page fits its room at the label size, so none is
    /// shrunk and every page's labels are drawn at one size.
    /// </summary>
    [Fact]
    public void Every_settings_label_fits_its_room_at_the_one_label_size()
    {
        using var game = new BootedGame(new RunOptions { Ads = Seafloor.Services.Ads.AdsMode.Off }) { Autoplay = false };
        for (var i = 0; i < 200 && !game.InGame; i++) game.Host.RunFrame();
        Assert.True(game.InGame, "the game scene was not built");
        var pages = game.World.Services.Get<SettingsCatalog>().Pages;
        Assert.NotEmpty(pages);
        var wide = pages.SelectMany(p => p.Rows.Where(r => r.Kind is not (SettingKind.Action or SettingKind.Swatches)).Select(r => (p.Title, r.Label)))
            .Select(l => (l.Title, l.Label, Width: _font.Width(l.Label, SettingsScreen.LabelSize)))
            .Where(l => l.Width > SettingsScreen.LabelWidth)
            .Select(l => $"{l.Title}: \"{l.Label}\" is {l.Width:0} px, the row has {SettingsScreen.LabelWidth:0}")
            .ToList();
        Assert.True(wide.Count == 0, string.Join("\n", wide));
    }
}
