using System.CommandLine;
using Seafloor.Desktop.Window;

namespace Seafloor.Desktop.Cli;

/// <summary>The options of the window: its size, fullscreen, sound, and a screenshot to take and leave.</summary>
public sealed class WindowOptions
{
    private readonly Option<int?> _width = new("--width") { Description = $"Window width in pixels ({WindowSettings.MinWidth} to {WindowSettings.MaxSide})" };
    private readonly Option<int?> _height = new("--height") { Description = $"Window height in pixels ({WindowSettings.MinHeight} to {WindowSettings.MaxSide})" };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter switches)" };
    private readonly Option<bool> _mute = new("--mute") { Description = "No sound this run" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the window to FILE, then exit", HelpName = "FILE" };
    private readonly Option<double?> _screenshotAt = new("--screenshot-at") { Description = $"Seconds of game time before the screenshot (default {RunOptions.DefaultScreenshotAt})", HelpName = "S" };
    private readonly Option<bool> _showcase = new("--showcase") { Description = "Show the art showcase instead of the game", Hidden = true };

    public static WindowOptions AddTo(RootCommand root)
    {
        var o = new WindowOptions();
        root.Options.Add(o._width);
        root.Options.Add(o._height);
        root.Options.Add(o._fullscreen);
        root.Options.Add(o._mute);
        root.Options.Add(o._screenshot);
        root.Options.Add(o._screenshotAt);
        root.Options.Add(o._showcase);
        CommandLine.Check(o._width, w => Side("--width", w, WindowSettings.MinWidth));
        CommandLine.Check(o._height, h => Side("--height", h, WindowSettings.MinHeight));
        CommandLine.Check(o._screenshot, ScreenshotProblem);
        CommandLine.Check(o._screenshotAt, s =>
            s is { } v && !(v > 0 && double.IsFinite(v)) ? $"--screenshot-at must be a positive number of seconds, not {v}" : null);
        root.Validators.Add(result =>
        {
            var headless = Safe(() => result.GetValue<bool>("--headless"));
            var shot = Safe(() => result.GetValue(o._screenshot));
            var at = Safe(() => result.GetValue(o._screenshotAt));
            if (headless && shot is not null) result.AddError("--screenshot needs the window; leave out --headless");
            else if (at is not null && shot is null) result.AddError("--screenshot-at needs --screenshot FILE");
        });
        return o;
    }

    public RunOptions Apply(ParseResult parse, RunOptions options) => options with
    {
        Width = parse.GetValue(_width),
        Height = parse.GetValue(_height),
        Fullscreen = parse.GetValue(_fullscreen),
        Mute = parse.GetValue(_mute),
        Screenshot = parse.GetValue(_screenshot),
        ScreenshotAt = parse.GetValue(_screenshotAt) ?? RunOptions.DefaultScreenshotAt,
        Showcase = parse.GetValue(_showcase),
    };

    private static string? Side(string name, int? value, int min) =>
        value is { } v && (v < min || v > WindowSettings.MaxSide)
            ? $"{name} must be between {min} and {WindowSettings.MaxSide} pixels, not {v}"
            : null;

    private static string? ScreenshotProblem(string? path)
    {
        if (path is null) return null;
        if (path.Trim().Length == 0) return "--screenshot needs a file name";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot {path} must name a .png file";
        if (Directory.Exists(path)) return $"--screenshot {path} is a folder, not a file";
        string? folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path} is not a usable path";
        }
        return folder is not null && !Directory.Exists(folder) ? $"--screenshot {path}: the folder {folder} does not exist" : null;
    }

    private static T? Safe<T>(Func<T?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }
}
