using Seafloor.Content.Ui;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class HeadsUpTextTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// The display's small texts, as the window draws them (a line too wide for its place is
    /// drawn smaller), stay 12 px or more in every window shape at every interface scale: the
    /// two-row display narrows the stars' caption and the note to keep clear of the swimmer,
    /// and a larger scale must never draw them smaller than 100 % does.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1280, 720, 200)]
    [InlineData(800, 600, 100)]
    [InlineData(800, 600, 200)]
    [InlineData(640, 480, 100)]
    [InlineData(640, 480, 200)]
    [InlineData(600, 1000, 100)]
    [InlineData(600, 1000, 200)]
    [InlineData(1920, 1080, 200)]
    public void The_displays_small_texts_are_drawn_at_12_px_or_more(int width, int height, int scale)
    {
        using var game = BootedGame.InGameAt(width, height);
        game.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        game.Host.RunFrames(2);

        var faults = new List<string>();
        foreach (var (name, words) in new[]
                 {
                     ("Caption", GameUi.StageCaption), ("Note", LevelBanner.BonusNote),
                     ("Note", "A short stop: the next level comes by itself in 5 s"), ("Level", "Level 88"),
                 })
        {
            var text = game.World.Find(name)!.GetComponent<UiText>()!;
            var (room, s) = text.SceneObject.GetComponent<UiRect>()!.Layout(width, height);
            var size = text.FontSize * s;
            var drawn = _font.Width(words, size);
            if (drawn > room.Width) size *= room.Width / drawn;
            if (size < 12f - 1e-3f) faults.Add($"{name} \"{words}\" at {size:0.0} px");
        }
        Assert.True(faults.Count == 0, $"{width}x{height} at {scale} %:\n" + string.Join("\n", faults));
    }
}
