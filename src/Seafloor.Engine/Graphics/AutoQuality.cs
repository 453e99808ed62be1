namespace Seafloor.Engine.Graphics;

/// <summary>
/// The auto preset: watches the time each frame took to make (not the wait for a cap or vsync)
/// and moves the picture a step at a time to hold the target frame time. Steps run from the
/// settings' render scale with multisampling (when asked for) down through the scale without it
/// to 50 %, ten points a step. It steps down as soon as half a second of frames runs over its
/// budget and up only after two seconds with room for the next step's expected cost; a step it
/// had to leave again soon after taking is barred for a while, longer each time, so it settles.
/// Makes no garbage per frame.
/// </summary>
public sealed class AutoQuality
{
    public const int WindowFrames = 30;
    /// <summary>Frames ignored after a change, while the new picture size settles in.</summary>
    public const int SettleFrames = 15;
    /// <summary>Step down when the median frame goes over this share of the target.</summary>
    public const double DownAt = 0.92;
    /// <summary>Step up only when the next step's expected frame stays under this share of the target.</summary>
    public const double UpAt = 0.8;
    /// <summary>Windows in a row with room to spare before stepping up.</summary>
    public const int UpWindows = 4;
    /// <summary>Multisampling's expected cost against the same picture without it.</summary>
    public const double MsaaCost = 1.7;
    private const double FirstBarSeconds = 10;
    private const double MaxBarSeconds = 120;
    /// <summary>A step left for being slow within this time of taking it counts as a failed try.</summary>
    private const double FailedTrySeconds = 6;

    private readonly (int Scale, bool Msaa)[] _steps;
    private readonly double[] _barredUntil;
    private readonly double[] _barSeconds;
    private readonly double _targetMs;
    private readonly double[] _window = new double[WindowFrames];
    private readonly double[] _sorted = new double[WindowFrames];
    private int _filled;
    private int _settle = SettleFrames;
    private int _roomyWindows;
    private int _step;
    private double _clock;
    private double _steppedUpAt = double.NegativeInfinity;

    public AutoQuality(GraphicsSettings settings)
    {
        _targetMs = settings.TargetFrameMs;
        var steps = new List<(int, bool)>();
        var top = GraphicsSettings.ClampScale(settings.RenderScale);
        if (settings.Msaa) steps.Add((top, true));
        for (var s = top; s > GraphicsSettings.MinRenderScale; s -= 10) steps.Add((s, false));
        steps.Add((GraphicsSettings.MinRenderScale, false));
        _steps = steps.ToArray();
        _barredUntil = new double[_steps.Length];
        _barSeconds = new double[_steps.Length];
        Array.Fill(_barSeconds, FirstBarSeconds);
    }

    /// <summary>
    /// Starts from the step nearest to a picture (where it settled last time), rather than from
    /// the top: the first seconds of play then go at the pace of the rest.
    /// </summary>
    public void StartAt(int scale, bool msaa)
    {
        var best = 0;
        for (var i = 0; i < _steps.Length; i++)
        {
            var d = Math.Abs(_steps[i].Scale - scale) + (_steps[i].Msaa == msaa ? 0 : 5);
            if (d < Math.Abs(_steps[best].Scale - scale) + (_steps[best].Msaa == msaa ? 0 : 5)) best = i;
        }
        _step = best;
    }

    public int RenderScale => _steps[_step].Scale;
    public bool Msaa => _steps[_step].Msaa;

    /// <summary>Steps taken so far, up or down.</summary>
    public int Changes { get; private set; }

    /// <summary>Takes one frame's working time in milliseconds; true when the picture should change now.</summary>
    public bool Observe(double frameMs)
    {
        if (!double.IsFinite(frameMs) || frameMs < 0) return false;
        _clock += frameMs / 1000.0;
        if (_settle > 0) { _settle--; return false; }
        _window[_filled++] = frameMs;
        if (_filled < WindowFrames) return false;
        _filled = 0;

        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        var median = (_sorted[WindowFrames / 2 - 1] + _sorted[WindowFrames / 2]) / 2;

        if (median > _targetMs * DownAt && _step < _steps.Length - 1)
        {
            // Left again soon after it was taken: that step is not for this machine for a while.
            if (_clock - _steppedUpAt < FailedTrySeconds)
            {
                _barredUntil[_step] = _clock + _barSeconds[_step];
                _barSeconds[_step] = Math.Min(MaxBarSeconds, _barSeconds[_step] * 2);
            }
            Move(+1);
            return true;
        }
        if (_step > 0 && median * Cost(_step - 1) / Cost(_step) < _targetMs * UpAt && _clock >= _barredUntil[_step - 1])
        {
            if (++_roomyWindows < UpWindows) return false;
            _steppedUpAt = _clock;
            Move(-1);
            return true;
        }
        _roomyWindows = 0;
        return false;
    }

    private void Move(int by)
    {
        _step += by;
        _roomyWindows = 0;
        _filled = 0;
        _settle = SettleFrames;
        Changes++;
    }

    /// <summary>A step's expected frame cost, in proportion: the pixels drawn, times multisampling's share.</summary>
    private double Cost(int step)
    {
        var (scale, msaa) = _steps[step];
        var pixels = scale / 100.0 * (scale / 100.0);
        // Part of a frame does not shrink with the picture (the interface, the game's own work).
        return (0.25 + 0.75 * pixels) * (msaa ? MsaaCost : 1);
    }
}
