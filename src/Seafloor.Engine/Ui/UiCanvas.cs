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

    public float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight) * _zoom;

    protected internal override void OnActivated() => World.Ui.Register(this);
    protected internal override void OnDeactivated() => World.Ui.Unregister(this);
}
