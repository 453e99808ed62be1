using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Seafloor.Content;
using Seafloor.Desktop.Audio;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Input;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
using Seafloor.Engine.Graphics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Services.Ads;
using Seafloor.Services.Audio;
using Seafloor.Services.Haptics;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Window;

/// <summary>
/// The game in a native window: feeds input in, runs one engine frame per displayed frame with
/// the real frame time, draws the scene, the interface and the pause menu, and plays the sound.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Seafloor";
    private const string NoDisplay = "The window could not be opened (is there a display?)";
    /// <summary>What the run says when the library the window is drawn with is missing from the install.</summary>
    public const string NoLibrary = "The window library could not be loaded (is the game installed whole?)";
    /// <summary>What a player reads when the window cannot open; the run ends with exit code 1.</summary>
    public const string NoDisplayLine = "seafloor: " + NoDisplay + "; run with --headless to play without one";
    // The uploads' share of a frame under the title card.
    private const double PreloadSliceMs = 6;
    // How long the title card is up before the uploads start.
    private const double PreloadAfterSeconds = 0.25;

    private readonly World _world;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly InputRouter _input;
    private readonly OverlayRenderer _overlays = new();
    private readonly AdvertisementScreen? _adScreen;
    private readonly ReviewSheet? _reviewSheet;
    private readonly GamepadHaptics? _haptics;
    private readonly GamepadMotors _motors;
    private readonly PauseMenu _pause;
    private readonly ReviewSheetScreen? _sheetScreen;
    private readonly SoundBoard _sound;
    private readonly WindowLibraryLog _libraryLog;
    private WindowSettings _settings;
    private readonly PlayerSettings _player;
    private readonly bool _offscreenSafe;
    private readonly GraphicsOptions _options;
    private GraphicsSettings _graphics;
    private AutoQuality? _auto;
    private readonly FramePacer _pacer = new();
    private readonly PaceWait _wait = new();
    // When the last frame's wait for its pace ended: the next frame's pace is counted from there.
    private long _paceFrom;
    private readonly SceneTarget _target = new();
    private readonly HeapTrimSchedule _trim = new();
    // Made with the uploads: the title card's first frames draw through the library's own batch.
    private DrawBatch? _batch;
    private readonly FrameLog? _frameLog;
    private long _lastFrameStart;
    private bool _wasFocused = true;
    private ServiceScreenCloser? _closer;
    private bool _opened;
    private bool _preloaded;
    // The frame's drawing, made once: a fresh closure every frame would be garbage every frame.
    private readonly Action _render;
    private Action? _afterDraw;
    private int _width;
    private int _height;
    private long _sceneTicks;
    private long _uiTicks;
    // Where the frame under way is: when it began, when its own clock started, when the engine started.
    private long _began;
    private long _frameStart;
    private long _engineStart;

    /// <param name="frameLog">Where each frame's time goes, when asked for (--frame-log).</param>
    /// <param name="stderr">Where the one line goes when the window library cannot start.</param>
    /// <param name="headStart">The typeface's glyphs and the icon, made while the world was being built; without, they are made here.</param>
    public GameWindow(World world, WindowSettings settings, GraphicsSettings graphics, bool mute, bool offscreenSafe, FrameLog? frameLog = null, TextWriter? stderr = null,
        WindowHeadStart? headStart = null)
    {
        _world = world;
        _settings = settings;
        _options = GraphicsOptions.Start(world, graphics);
        _graphics = graphics;
        _frameLog = frameLog;
        _render = Render;
        Loop = new FrameLoop(world, new WindowClock()) { BeforeFrame = BeginFrame, Render = _render, AfterFrame = EndFrame };
        NativeHeap.KeepLargeBlocks();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is the scene target's, not the window's: it can then change while the game runs.
        var flags = ConfigFlags.ResizableWindow;
        if (graphics.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        using (var display = DisplayProbe.Connect())
        {
            if (!display.CanOpenWindow) throw new InvalidOperationException(NoDisplay);
            _libraryLog = new WindowLibraryLog(world.Console, reason => CannotStart(reason, stderr ?? Console.Error));
            // The window is named only once it has its icon: whoever finds it by its name finds both.
            _libraryLog.Opening = true;
            Raylib.InitWindow(settings.Width, settings.Height, "");
            _libraryLog.Opening = false;
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException(NoDisplay);
        _opened = true;
        // The typeface is read first so the run's first line can say which one draws the texts.
        _ui = new UiRenderer(headStart is null ? null : new UiFont(headStart.TakeFont()));
        if (world.Services.Find<RunDescription>() is { } run)
        {
            run.Renderer = $"{GlDriver.Describe()}, interface font {(_ui.Font.IsShipped ? $"{UiFont.FileName} ({_ui.Font.Font.GlyphCount} glyphs)" : "built-in")}";
            world.Console.StartRunLog(run.Line);
        }
        WindowIcon.Set(headStart?.Icon);
        WindowClass.Set();
        Raylib.SetWindowTitle($"{Title} {GameVersion.Text}");
        // The window library keeps one least size, not one either way up: the shorter side's.
        Raylib.SetWindowMinSize(WindowSettings.MinSide, WindowSettings.MinSide);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.Fullscreen && !offscreenSafe) Raylib.ToggleBorderlessWindowed();
        // Hands the title, icon and size to the display now, before the first frame.
        Raylib.PollInputEvents();
        _scene = new SceneRenderer(world);
        if (!_ui.Font.IsShipped) world.Console.Warn($"the interface font {UiFont.ShippedPath} could not be read; the texts use the built-in letters");
        _sound = new SoundBoard(world, mute, stderr);
        world.Services.Add(_sound);
        if (world.Services.Find<ISoundCues>() is WindowSoundCues cues) cues.Attach(_sound);
        _motors = new GamepadMotors(world.Console);
        _adScreen = world.Services.Find<IAdMediation>() is null ? null : world.Services.Get<AdvertisementScreen>();
        _reviewSheet = world.Services.Find<IStoreReview>()?.Sheet;
        _haptics = world.Services.Find<IHaptics>() as GamepadHaptics;
        if (_haptics is not null) _haptics.Rumble = _motors.Play;
        _player = world.Services.Get<PlayerSettings>();
        _input = new InputRouter(new KeyMap(_player.Bindings), world.Services.Get<SettingsCatalog>());
        // The pause menu (its Settings opens the game's one settings screen, over the menu) and the review sheet.
        _pause = HostScreens.Add(world, out _sheetScreen);
        // What the window is now is the setting (the command line's --fullscreen included, and remembered like F11).
        if (!offscreenSafe) _player.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Under a virtual screen nobody can give the window focus back; never pause for that.
        _offscreenSafe = offscreenSafe;
        _auto = NewAuto(graphics);
    }

    /// <summary>The picture's settings; setting them applies them from the next frame and remembers them.</summary>
    public GraphicsSettings Graphics
    {
        get => _options.Settings;
        set => _options.Settings = value;
    }

    /// <summary>Takes over settings changed since the last frame (here or on a settings page).</summary>
    private void ApplyGraphics()
    {
        var value = _options.Settings;
        if (ReferenceEquals(value, _graphics)) return;
        if (value.Vsync != _graphics.Vsync)
        {
            if (value.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var restartAuto = value.Preset != _graphics.Preset || value.RenderScale != _graphics.RenderScale
            || value.Msaa != _graphics.Msaa || value.FrameCap != _graphics.FrameCap;
        _graphics = value;
        // Auto starts over from the picture it draws now, not from the last run's.
        if (restartAuto) _auto = NewAuto(value, _auto is { } running ? (running.RenderScale, running.Msaa) : null);
    }

    private AutoQuality? NewAuto(GraphicsSettings settings, (int Scale, bool Msaa)? from = null)
    {
        if (settings.Preset != QualityPreset.Auto) return null;
        var auto = new AutoQuality(settings);
        var (scale, msaa) = from ?? GraphicsSettings.AutoStart(_world.Preferences);
        auto.StartAt(scale, msaa);
        return auto;
    }

    /// <summary>The render scale (percent) and multisampling the scene is drawn with now: the preset's, or where auto has put them.</summary>
    public (int Scale, bool Msaa) Picture
    {
        get
        {
            var (scale, msaa) = _auto is { } auto ? (auto.RenderScale, auto.Msaa) : (_graphics.RenderScale, _graphics.Msaa);
            // A driver without multisampled buffers draws without; say so.
            return (scale, msaa && _target.MultisamplingAvailable);
        }
    }

    /// <summary>The steps auto quality has taken since it started.</summary>
    public int AutoChanges => _auto?.Changes ?? 0;

    /// <summary>The size the 3D scene was last drawn at (the interface is always at the window's size).</summary>
    public (int Width, int Height) SceneSize => (_target.Width == 0 ? _width : _target.Width, _target.Height == 0 ? _height : _target.Height);

    /// <summary>The player's setting, except where nobody could give the focus back.</summary>
    public bool PauseOnFocusLoss => !_offscreenSafe && !KeepPlayingWithoutFocus && _player.PauseOnFocusLoss;

    /// <summary>A recorded run or the random player: the menu opens only through input, so that a replay meets it too.</summary>
    public bool KeepPlayingWithoutFocus { get; set; }

    /// <summary>Runs before every frame, paused or not, after the devices: another player's input events go in here.</summary>
    public Action<World>? FeedInput { get; set; }

    public SceneRenderer Scene => _scene;

    /// <summary>Whether the interface's still parts come from their cached picture (on unless a benchmark turns it off).</summary>
    public bool InterfaceCached
    {
        get => _ui.Cached;
        set => _ui.Cached = value;
    }

    /// <summary>Leaves the game's interface out of the picture (a benchmark's measure of what it costs).</summary>
    public bool InterfaceHidden { get; set; }

    /// <summary>How many times the interface's cached picture has been drawn.</summary>
    public int InterfaceRedraws => _ui.CacheRedraws;

    /// <summary>The window pixels the interface's cached picture was laid over in the last frame.</summary>
    public long InterfaceComposedArea => _ui.ComposedArea;

    /// <summary>How the last frame's time was spent (the F3 line shows it too).</summary>
    public FrameTimings LastTimings { get; private set; }

    /// <summary>
    /// With a bot at the controls nobody presses the service screens' buttons: advertisements
    /// are closed as soon as they may be, and the review sheet is put away after a moment.
    /// </summary>
    public bool ServiceScreensCloseThemselves
    {
        get => _closer is not null;
        set => _closer = value ? _closer ?? new ServiceScreenCloser() : null;
    }

    /// <summary>Runs before each unpaused frame, after input: a bot plays here.</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>
    /// The window's frames: its devices (and whoever feeds input beside them) as the input, the
    /// display's frame time as the clock, the scene and the interface drawn inside each frame.
    /// Whoever runs the window may watch each frame after it (a recorder, the rules).
    /// </summary>
    public FrameLoop Loop { get; }

    /// <summary>True once the player has closed the window: no further frame should run.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Runs once, right after the first frame has been handed to the display.</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Sees the next frame's finished picture before it is shown; for that frame only.</summary>
    public Action? AfterDraw
    {
        get => _afterDraw;
        set => _afterDraw = value;
    }

    /// <summary>Runs one displayed frame; <paramref name="afterDraw"/> sees the finished picture before it is shown.</summary>
    public void Frame(Action? afterDraw = null)
    {
        if (CloseRequested) { _world.Quit(); return; }
        _afterDraw = afterDraw;
        Loop.RunFrame();
    }

    /// <summary>The frame's input, before the engine runs it; the drawing starts here.</summary>
    private void BeginFrame(World world)
    {
        _began = Stopwatch.GetTimestamp();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        _world.Screen.Resize(width, height);
        _input.ReadKeys();
        _input.RouteWindowKeys(_world);
        ApplyGraphics();

        var focused = Raylib.IsWindowFocused();
        if (PauseOnFocusLoss && _wasFocused && !focused) _pause.Open();
        _wasFocused = focused;

        _closer?.Step(_world);
        // Every device goes through the interface's input events; the screen in charge takes them.
        var clicked = _input.Route(_world);
        if (clicked) _sound.Play(SoundCue.Button);

        FeedInput?.Invoke(_world);
        // F11 and the settings page set fullscreen; the window follows at once.
        FollowFullscreen();
        // A bot steers after the devices, so it has the last word on the stick.
        if (!_pause.IsOpen) BeforeFrame?.Invoke(_world);

        // The game's own clock: from the start of the last frame to the start of this one.
        var frameStart = _frameStart = Stopwatch.GetTimestamp();
        var frameMs = _lastFrameStart == 0 ? 0 : Ms(frameStart - _lastFrameStart);
        _lastFrameStart = frameStart;
        if (frameMs > 0) _frameLog?.Write(frameMs);
        _width = width;
        _height = height;
        Raylib.BeginDrawing();
        _sceneTicks = _uiTicks = 0;
        _engineStart = Stopwatch.GetTimestamp();
    }

    /// <summary>After the engine has run the frame and drawn it: shown, judged, paced and heard.</summary>
    private void EndFrame(World world)
    {
        var (width, height, frameStart) = (_width, _height, _frameStart);
        var presenting = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var end = Stopwatch.GetTimestamp();
        if (FirstFrameShown is { } shown)
        {
            FirstFrameShown = null;
            shown();
        }
        var timings = new FrameTimings(Ms(frameStart - _began), Ms(presenting - _engineStart - _sceneTicks - _uiTicks), Ms(_sceneTicks), Ms(_uiTicks), Ms(end - presenting), 0);
        _afterDraw = null;
        // Auto judges the work of a frame of play (the title card tells it nothing), not the wait for the cap that follows.
        if (_world.CurrentScene != SceneNames.Startup) _auto?.Observe(Ms(end - frameStart));
        var (liveScale, liveMsaa) = Picture;
        _options.Live = (liveScale, liveMsaa, Raylib.GetFPS());
        var waitFrom = Stopwatch.GetTimestamp();
        Pace(end);
        LastTimings = timings with { Wait = Ms(Stopwatch.GetTimestamp() - waitFrom) };
        // Every model and texture goes to the GPU under the title card, not when it first comes
        // into view: a slice a frame once the card has been up a moment (the first frames show as
        // soon as the window is open, and a run that ends at once pays for none of it), all at
        // once if the card goes sooner. The driver's warm-up follows in the frame after.
        var titleCard = _world.CurrentScene == SceneNames.Startup;
        if (!_preloaded && (!titleCard || _world.Time.UnscaledNow >= PreloadAfterSeconds))
        {
            _batch ??= new DrawBatch();
            _preloaded = _scene.PreloadStep(titleCard ? PreloadSliceMs : double.PositiveInfinity);
        }
        _sound.Pump();
        // The driver keeps the scene's picture in the C heap, which keeps its pages once freed:
        // after auto quality's step, the old picture's pages go back (about 1 ms, 4 at most).
        if (_trim.Observe(_target.Width, _target.Height, _target.Multisampled)) NativeHeap.Trim();
        var windowed = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowState(ConfigFlags.FullscreenMode);
        if (windowed && (width != _settings.Width || height != _settings.Height))
            _settings = _settings with { Width = width, Height = height };
    }

    /// <summary>The pace frames are held to now, in milliseconds: the cap's, or slower while the machine cannot keep it evenly (0: none).</summary>
    public double PaceMs => _pacer.PaceMs;

    /// <summary>
    /// Holds the frame to its pace: under a cap, the frames keep an even time from one to the
    /// next, the cap's or, while a few frames keep running well past it, one a little slower that
    /// covers them. With vsync the display paces the frames and only the cap is kept.
    /// </summary>
    private void Pace(long presented)
    {
        var capMs = _graphics.FrameCap > 0 ? 1000.0 / _graphics.FrameCap : 0;
        _pacer.SetCap(_graphics.Vsync ? 0 : capMs);
        if (_paceFrom != 0) _pacer.Observe(Ms(presented - _paceFrom));
        var paceMs = _graphics.EvenPace && _pacer.PaceMs > 0 ? _pacer.PaceMs : capMs;
        if (paceMs > 0 && _paceFrom != 0)
        {
            var due = _paceFrom + (long)(paceMs * Stopwatch.Frequency / 1000.0);
            _wait.Until(due);
        }
        _paceFrom = Stopwatch.GetTimestamp();
    }

    private void Render()
    {
        var start = Stopwatch.GetTimestamp();
        var (scale, msaa) = Picture;
        if (!_preloaded)
        {
            // The title card shows nothing in 3D, only its camera's background: until the uploads
            // are done it is drawn straight into the window, so the first frame waits for no
            // scene buffer (nor the driver's variants for it, which the frame after the uploads builds).
            _scene.Draw(_width, _height);
        }
        else
        {
            _target.Begin(_width, _height, scale, msaa);
            _scene.Draw(_target.Width, _target.Height);
            _target.End(_width, _height);
        }
        var scene = Stopwatch.GetTimestamp();
        if (!InterfaceHidden) _ui.Draw(_world, _width, _height, _input.Pointer, _input.PointerDown);
        // The game's own drawn screens in their order from the bottom.
        PauseMenuDrawing.Draw(_pause, _ui.Font, _width, _height);
        if (_reviewSheet is not null) _overlays.DrawSheet(_reviewSheet, _ui.Font, _width, _height, _input.Pointer, _player.InterfaceScale / 100f, _sheetScreen?.Focused ?? ReviewSheetLayout.Outside);
        if (_adScreen is not null) _overlays.DrawAd(_adScreen, _ui.Font, _width, _height, _input.Pointer);
        if (!_world.DataFolder.IsWritable) DrawUnsavedNotice();
        if (_graphics.ShowFrameRate) DrawStats();
        _sceneTicks = scene - start;
        _uiTicks = Stopwatch.GetTimestamp() - scene;
        _afterDraw?.Invoke();
    }

    /// <summary>The window library could not start: said once, everything kept on disk, and the run ends (its caller exits).</summary>
    private void CannotStart(string reason, TextWriter stderr)
    {
        _world.Console.Error($"{NoDisplay}: {reason}");
        stderr.WriteLine(NoDisplayLine);
        stderr.Flush();
        _world.Dispose();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;


    private void FollowFullscreen()
    {
        if (!_offscreenSafe && _player.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _settings = _settings with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        _player.Fullscreen = _settings.Fullscreen;
    }

    private const string UnsavedNotice = "Progress will not be saved: the data folder cannot be written";

    private void DrawUnsavedNotice()
    {
        const float size = 18;
        var width = _ui.Font.Measure(UnsavedNotice, size).X;
        var at = new Vector2((_width - width) / 2, 8);
        Raylib.DrawRectangle((int)at.X - 8, 4, (int)width + 16, (int)size + 8, new Color(0, 0, 0, 150));
        _ui.Font.Draw(UnsavedNotice, at, size, new Color(255, 214, 120, 255));
    }

    private void DrawStats()
    {
        var (objects, calls, vertices) = _scene.LastFrame;
        var (scale, msaa) = Picture;
        // Said when the frames are held slower than the cap, for an even pace.
        var paced = _graphics.EvenPace && _graphics.FrameCap > 0 && _pacer.PaceMs > 1000.0 / _graphics.FrameCap ? $"  paced at {1000 / _pacer.PaceMs:F0} fps" : "";
        var counts = $"{Raylib.GetFPS()} fps  {objects} objects  {calls} draws  {vertices / 1000}k vertices";
        var picture = $"scene {scale} %{(msaa ? " MSAA 4x" : "")}  {GraphicsSettings.Name(_graphics.Preset)}{paced}";
        const float size = 20;
        var room = _width - 24;
        var one = counts + "  " + picture;
        // A narrow window gets the line in two rather than cut at its edge.
        if (_ui.Font.Width(one, size) <= room)
        {
            _ui.Font.Draw(one, new Vector2(12, _height - 30), size, Color.White);
            return;
        }
        var small = MathF.Max(12, MathF.Min(size, size * room / MathF.Max(_ui.Font.Width(counts, size), _ui.Font.Width(picture, size))));
        _ui.Font.Draw(counts, new Vector2(12, _height - 10 - 2.3f * small), small, Color.White);
        _ui.Font.Draw(picture, new Vector2(12, _height - 10 - 1.15f * small), small, Color.White);
    }

    /// <summary>Saves the picture now on screen as a PNG; false (and a console line) when it cannot be written.</summary>
    public bool SaveScreenshot(string path)
    {
        // Without this the interface still sits in raylib's batch and is missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded here and written through the safe-file layer: whatever was put at the path
            // since the start (a pipe, a link to a device) is refused rather than waited on.
            var png = EncodePng(image);
            if (png is null) return false;
            SafeFile.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        _settings.Save(_world.Preferences);
        if (_auto is not null) GraphicsSettings.RememberAuto(_world.Preferences, _auto.RenderScale, _auto.Msaa);
        if (_world.Services.Find<ISoundCues>() is WindowSoundCues cues) cues.Attach(null);
        if (_haptics is not null) _haptics.Rumble = null;
        _motors.Dispose();
        _input.Dispose();
        _sound.Dispose();
        _ui.Dispose();
        _target.Dispose();
        _scene.Dispose();
        _batch?.Dispose();
        _frameLog?.Dispose();
        if (_opened) Raylib.CloseWindow();
        _opened = false;
        _libraryLog.Dispose();
    }
}
