using Seafloor.Engine.Ui;

namespace Seafloor.Engine.Device;

/// <summary>Screen size in pixels and the safe area inside it (top-left origin, y down).</summary>
public sealed class ScreenInfo
{
    private RectF? _safeArea;

    public ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen unless set.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
