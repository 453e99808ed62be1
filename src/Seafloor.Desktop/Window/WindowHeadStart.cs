using Raylib_cs;
using Seafloor.Desktop.Rendering;

namespace Seafloor.Desktop.Window;

/// <summary>
/// What the window can make before it is open, begun on a worker thread as the run starts: the
/// interface typeface's glyphs and atlas, and the icon's pixels. Nothing of it touches the GPU or
/// the game's world; the main thread meanwhile builds the world and opens the window, then takes
/// both (waiting for whatever is not ready yet) and uploads them itself.
/// </summary>
public sealed class WindowHeadStart : IDisposable
{
    private readonly Task<FontPixels?> _font;
    private readonly Task<byte[][]> _icon;
    private bool _fontTaken;

    private WindowHeadStart()
    {
        // Nothing here calls into the window library on this thread: were it missing, the run
        // must still get as far as the window, which says so in one line.
        _font = Task.Run(() =>
        {
            Quiet();
            return UiFont.DrawGlyphs();
        });
        _icon = Task.Run(WindowIcon.Paint);
    }

    // The window library's notes below warnings go nowhere, from the worker too (as the window sets it).
    private static void Quiet() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public static WindowHeadStart Begin() => new();

    /// <summary>The typeface's glyphs (null: the file could not be read); the caller owns them from here on.</summary>
    public FontPixels? TakeFont()
    {
        if (_fontTaken) throw new InvalidOperationException("The glyphs have already been taken");
        _fontTaken = true;
        return _font.GetAwaiter().GetResult();
    }

    /// <summary>The icon at each of <see cref="WindowIcon.Sizes"/>.</summary>
    public byte[][] Icon => _icon.GetAwaiter().GetResult();

    /// <summary>Waits for the worker; glyphs nobody took (the window never opened) are freed.</summary>
    public void Dispose()
    {
        try
        {
            Task.WaitAll(_font, _icon);
        }
        catch (AggregateException)
        {
            // Whoever took them has seen the failure; nobody else will.
        }
        if (!_fontTaken && _font.IsCompletedSuccessfully) _font.Result?.Dispose();
        _fontTaken = true;
    }
}
