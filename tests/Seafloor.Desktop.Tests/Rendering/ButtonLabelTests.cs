using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class ButtonLabelTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// Every button of the game screen (top bar, level and bonus panels, the restart question,
    /// the rating prompt) draws its label with room at both ends, as the window shrinks a long
    /// one to its place, and at 12 px or more: "Watch an ad: +30" used to run edge to edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 200)]
    [InlineData(800, 600, 200)]
    [InlineData(640, 480, 100)]
    [InlineData(600, 1000, 100)]
    public void Every_game_button_label_keeps_clear_of_its_edges_at_12_px_or_more(int width, int height, int scale)
    {
        using var game = BootedGame.InGameAt(width, height);
        game.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        game.Host.RunFrame();

        var faults = new List<string>();
        var seen = 0;
        game.World.Find("Game Canvas")!.Walk(o =>
        {
            if (o.GetComponent<UiButton>() is null || o.GetComponent<UiRect>() is not { } buttonRect) return;
            if (o.FindDescendant("Label")?.GetComponent<UiText>() is not { } label || string.IsNullOrEmpty(label.Text)) return;
            seen++;
            var button = buttonRect.ScreenRect(width, height);
            var (room, s) = label.SceneObject.GetComponent<UiRect>()!.Layout(width, height);
            // As the window draws it: at its size, or smaller to fit its place.
            var size = label.FontSize * s;
            var drawn = _font.Width(label.Text, size);
            if (drawn > room.Width) { size *= room.Width / drawn; drawn = _font.Width(label.Text, size); }
            var margin = (button.Width - drawn) / 2;
            if (margin < 4) faults.Add($"{o.Name} \"{label.Text}\": {drawn:0} px in a {button.Width:0} px button");
            if (size < 12f - 1e-3f) faults.Add($"{o.Name} \"{label.Text}\" is drawn at {size:0.0} px");
        });
        Assert.True(seen >= 6, $"only {seen} buttons found");
        Assert.True(faults.Count == 0, $"{width}x{height} at {scale} %:\n" + string.Join("\n", faults));
    }
}
