using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// Root of a user-interface tree. Layout is authored for a reference resolution and scaled
/// uniformly to the screen; canvases draw in ascending <see cref="Order"/>, above the 3D scene.
/// </summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 1280;
    public float ReferenceHeight { get; set; } = 720;
    public int Order { get; set; }

    /// <summary>The player's interface scale on top of the fit to the screen (1 = as authored); kept within 0.5..3.</summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    private float _zoom = 1f;

    /// <summary>
    /// The reference size the layout needs to stay whole (0 for the full reference size): the
    /// zoom never grows the layout past it, so a large interface scale on a small window
    /// enlarges what fits instead of pushing things off screen.
    /// </summary>
    public float FitWidth { get; set; }
    public float FitHeight { get; set; }

    /// <summary>
    /// The least scale at an interface scale of 100 %, however small or narrow the window: texts
    /// stay readable and the layout has less room to lay itself out in instead (0: none).
    /// </summary>
    public float MinScale { get; set; }

    /// <summary>The scale at an interface scale of 100 %: the fit to the screen, never under <see cref="MinScale"/>.</summary>
    public float PlainScaleFor(float screenWidth, float screenHeight) =>
        MathF.Max(MinScale, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        var fit = PlainScaleFor(screenWidth, screenHeight);
        var zoomed = fit * _zoom;
        var fw = FitWidth > 0 ? FitWidth : ReferenceWidth;
        var fh = FitHeight > 0 ? FitHeight : ReferenceHeight;
        // Never smaller than the plain fit: a zoom below 1 always shrinks.
        var most = MathF.Max(fit, MathF.Min(screenWidth / fw, screenHeight / fh));
        return MathF.Min(zoomed, most);
    }

    protected internal override void OnActivated() => World.Ui.Register(this);
    protected internal override void OnDeactivated() => World.Ui.Unregister(this);
}
