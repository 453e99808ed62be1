/*
 * Registers the window, picture and screenshot options, checks them while the command line is
 * parsed and turns them into RunOptions values. AddTo builds the options, attaches a check to
 * those whose value can be wrong by itself, and adds a root validator for rules spanning several
 * options. Apply then reads the parse result through the same option objects, so it must be called
 * on the instance AddTo returned. Choices such as on/off, presets and frame caps stay text until
 * Apply, which converts them with the same parsers the checks used.
 */
using System.CommandLine;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Files;
using Seafloor.Engine.Graphics;

namespace Seafloor.Desktop.Cli;

/// <summary>The options of the window: its size, fullscreen, sound, and a screenshot to take and leave.</summary>
public sealed class WindowOptions
{
    private readonly Option<int?> _width = new("--width") { Description = $"Window width in pixels ({WindowSettings.MinSide} to {WindowSettings.MaxSide}; the window is at least {WindowSettings.MinLongSide} x {WindowSettings.MinSide} either way up)" };
    private readonly Option<int?> _height = new("--height") { Description = $"Window height in pixels ({WindowSettings.MinSide} to {WindowSettings.MaxSide})" };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter switches)" };
    private readonly Option<bool> _mute = new("--mute") { Description = "No sound this run" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the window to FILE, then exit", HelpName = "FILE" };
    /// <summary>
    /// Nullable so that the validator can tell an explicit time from none: --screenshot-at 3
    /// without --screenshot is an error although 3 is also the default. Apply fills in the default.
    /// </summary>
    private readonly Option<double?> _screenshotAt = new("--screenshot-at") { Description = $"Seconds of game time before the screenshot; 0 is the first frame (default {RunOptions.DefaultScreenshotAt})", HelpName = "S" };
    private readonly Option<string?> _quality = new("--quality") { Description = "Picture quality this run: low, medium, high or auto (holds the frame rate by itself)", HelpName = "PRESET" };
    private readonly Option<int?> _renderScale = new("--render-scale") { Description = $"Percent of the window's resolution the 3D scene is drawn at ({GraphicsSettings.MinRenderScale} to {GraphicsSettings.MaxRenderScale}; with auto, the most it uses)", HelpName = "PERCENT" };
    private readonly Option<string?> _msaa = new("--msaa") { Description = "Multisampling (4x) of the 3D scene: on or off", HelpName = "on|off" };
    private readonly Option<string?> _vsync = new("--vsync") { Description = "Wait for the display's refresh: on or off", HelpName = "on|off" };
    private readonly Option<string?> _frameCap = new("--frame-cap") { Description = "Most frames a second: 30, 60, 120, 144 or off", HelpName = "FPS" };
    private readonly Option<string?> _frameLog = new("--frame-log") { Description = "Write every frame's time in milliseconds to FILE, one a line", HelpName = "FILE" };
    private readonly Option<bool> _firstFrameLine = new("--first-frame-line") { Description = $"Print \"{FirstFrameLine}\" on standard output as soon as the first frame is on screen (to time the start)" };

    /// <summary>What --first-frame-line prints.</summary>
    public const string FirstFrameLine = "first frame";

    public static WindowOptions AddTo(RootCommand root)
    {
        var o = new WindowOptions();
        root.Options.Add(o._width);
        root.Options.Add(o._height);
        root.Options.Add(o._fullscreen);
        root.Options.Add(o._mute);
        root.Options.Add(o._screenshot);
        root.Options.Add(o._screenshotAt);
        root.Options.Add(o._quality);
        root.Options.Add(o._renderScale);
        root.Options.Add(o._msaa);
        root.Options.Add(o._vsync);
        root.Options.Add(o._frameCap);
        root.Options.Add(o._frameLog);
        root.Options.Add(o._firstFrameLine);
        // The parser gives null for an unknown name and, in Apply, null also stands for an option
        // not given. Without this check a misspelt preset would pass as no choice at all.
        CommandLine.Check(o._quality, q => q is not null && GraphicsSettings.ParsePreset(q) is null ? $"--quality must be one of low, medium, high, auto, not '{q}'" : null);
        CommandLine.Check(o._renderScale, s =>
            s is { } v && (v < GraphicsSettings.MinRenderScale || v > GraphicsSettings.MaxRenderScale)
                ? $"--render-scale must be a percent from {GraphicsSettings.MinRenderScale} to {GraphicsSettings.MaxRenderScale}, not {v}" : null);
        CommandLine.Check(o._msaa, v => v is not null && OnOff(v) is null ? $"--msaa must be on or off, not '{v}'" : null);
        CommandLine.Check(o._vsync, v => v is not null && OnOff(v) is null ? $"--vsync must be on or off, not '{v}'" : null);
        CommandLine.Check(o._frameCap, v => v is not null && GraphicsSettings.ParseFrameCap(v) is null ? $"--frame-cap must be one of 30, 60, 120, 144, off, not '{v}'" : null);
        CommandLine.Check(o._frameLog, path =>
            path is null ? null
            : path.Trim().Length == 0 ? "--frame-log needs a file name"
            : Directory.Exists(path) ? $"--frame-log {path} is a folder, not a file"
            : null);
        // Each side is held only to the smallest and largest side here. The larger minimum applies
        // to whichever side is longer, so it can be judged only when both are known, in the
        // validator below.
        CommandLine.Check(o._width, w => Side("--width", w, WindowSettings.MinSide));
        CommandLine.Check(o._height, h => Side("--height", h, WindowSettings.MinSide));
        CommandLine.Check(o._screenshot, ScreenshotProblem);
        // Written as a negated range so that NaN is refused, since NaN >= 0 is false. An
        // overflowing 1e999 parses as infinity and is caught by IsFinite.
        CommandLine.Check(o._screenshotAt, s =>
            s is { } v && !(v >= 0 && double.IsFinite(v)) ? $"--screenshot-at must be a number of seconds, 0 or more, not {v}" : null);
        root.Validators.Add(result =>
        {
            // Each value is read separately, so one that cannot be parsed counts as not given and
            // the rules about the others still run. The checks form one chain, and only the first
            // that matches adds an error.
            var headless = Safe(() => result.GetValue<bool>("--headless"));
            var shot = Safe(() => result.GetValue(o._screenshot));
            var at = Safe(() => result.GetValue(o._screenshotAt));
            var width = Safe(() => result.GetValue(o._width));
            var height = Safe(() => result.GetValue(o._height));
            // The range tests repeat the single-side checks so that a side already reported as out
            // of range does not also bring the message about the pair. With only one side given,
            // the pair is not judged.
            if (width is { } w && height is { } h && !WindowSettings.Fits(w, h) && w >= WindowSettings.MinSide && h >= WindowSettings.MinSide && w <= WindowSettings.MaxSide && h <= WindowSettings.MaxSide)
                result.AddError($"--width {w} --height {h} is too small: the window is at least {WindowSettings.MinLongSide} x {WindowSettings.MinSide} either way up");
            else if (headless && shot is not null) result.AddError("--screenshot needs the window; leave out --headless");
            else if (headless && Safe(() => result.GetValue(o._firstFrameLine))) result.AddError("--first-frame-line needs the window; leave out --headless");
            else if (at is not null && shot is null) result.AddError("--screenshot-at needs --screenshot FILE");
        });
        return o;
    }

    /// <summary>
    /// Null means not given, and RunOptions.ApplyTo then keeps the remembered setting: no --msaa
    /// gives null, while --msaa off gives false and overrides it. ApplyTo lays the preset down
    /// first, so --quality low --msaa on keeps the preset except for multisampling.
    /// </summary>
    public RunOptions Apply(ParseResult parse, RunOptions options) => options with
    {
        Width = parse.GetValue(_width),
        Height = parse.GetValue(_height),
        Fullscreen = parse.GetValue(_fullscreen),
        Mute = parse.GetValue(_mute),
        Screenshot = parse.GetValue(_screenshot),
        ScreenshotAt = parse.GetValue(_screenshotAt) ?? RunOptions.DefaultScreenshotAt,
        Quality = GraphicsSettings.ParsePreset(parse.GetValue(_quality)),
        RenderScale = parse.GetValue(_renderScale),
        Msaa = OnOff(parse.GetValue(_msaa)),
        Vsync = OnOff(parse.GetValue(_vsync)),
        FrameCap = GraphicsSettings.ParseFrameCap(parse.GetValue(_frameCap)),
        FrameLog = parse.GetValue(_frameLog),
        FirstFrameLine = parse.GetValue(_firstFrameLine),
    };

    /// <summary>
    /// Case and surrounding spaces do not matter, so " ON " is true. Both a missing and an unknown
    /// word give null, which is why the checks test for a missing value before calling this.
    /// </summary>
    private static bool? OnOff(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    /// <summary>
    /// Both bounds are allowed values, and an absent side passes.
    /// </summary>
    private static string? Side(string name, int? value, int min) =>
        value is { } v && (v < min || v > WindowSettings.MaxSide)
            ? $"{name} must be between {min} and {WindowSettings.MaxSide} pixels, not {v}"
            : null;

    /// <summary>
    /// Gives the first problem or null, going from the text of the path to what is on disk. The
    /// blank test must stay ahead of Path.GetFullPath, which throws on an empty string.
    /// </summary>
    private static string? ScreenshotProblem(string? path)
    {
        if (path is null) return null;
        if (path.Trim().Length == 0) return "--screenshot needs a file name";
        // Only the ending is compared, ignoring case, so shot.PNG passes and shot.jpg does not. A
        // folder may carry that ending too, hence the next test.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot {path} must name a .png file";
        if (Directory.Exists(path)) return $"--screenshot {path} is a folder, not a file";
        // A pipe would hold the window at its open for good, a device swallow the picture.
        if (SafeFile.KindOf(path) != FileKind.Missing && !SafeFile.IsRegular(path)) return $"--screenshot {path} is not a regular file; it is left alone";
        string? folder;
        try
        {
            // Resolving first makes a bare shot.png belong to the current directory instead of
            // having an empty folder name. A malformed path can throw here; the catch turns that
            // into an ordinary option error rather than an exception out of the parser.
            folder = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path} is not a usable path";
        }
        // The folder is null when the path is a root, which leaves nothing to look for. A missing
        // folder is reported, not created.
        return folder is not null && !Directory.Exists(folder) ? $"--screenshot {path}: the folder {folder} does not exist" : null;
    }

    /// <summary>
    /// Reads one option for the validator, giving the type's default when the value cannot be read:
    /// null for the nullable ones, false for a flag. Only InvalidOperationException is caught;
    /// other exceptions pass through.
    /// </summary>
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
