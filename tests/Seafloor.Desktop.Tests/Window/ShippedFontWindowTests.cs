using Seafloor.Desktop.Rendering;

namespace Seafloor.Desktop.Tests.Window;

public class ShippedFontWindowTests
{
    // A system with no fonts at all (as on Windows or macOS, where no /usr/share/fonts exists):
    // the window still draws the typeface from the game's resources, every glyph of it.
    [XvfbRootFact]
    public void With_the_system_fonts_hidden_the_window_draws_the_shipped_typeface()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
        var empty = Path.Combine(folder, "no-fonts");
        Directory.CreateDirectory(empty);
        var program = Path.Combine(AppContext.BaseDirectory, "seafloor.dll");
        var script = $"""
            mount --bind '{empty}' /usr/share/fonts || exit 97
            [ -z "$(ls -A /usr/share/fonts)" ] || exit 98
            exec dotnet '{program}' --autoplay --mute --seed 3 --data-dir '{folder}/data' --screenshot '{folder}/shot.png' --screenshot-at 3
            """;
        using var screen = new VirtualScreen();
        var (code, stderr, _) = screen.Run(TimeSpan.FromMinutes(5), "unshare", ["--mount", "--propagation", "private", "sh", "-c", script]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var log = File.ReadAllText(Path.Combine(folder, "data", "seafloor.log"));
        Assert.Contains($", interface font {UiFont.FileName} ({UiFont.Codepoints.Count} glyphs)", log);
        Assert.DoesNotContain("built-in letters", log);
        Assert.True(File.Exists(Path.Combine(folder, "shot.png")));
    }
}
