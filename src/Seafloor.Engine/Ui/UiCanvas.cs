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

    public float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    protected internal override void OnActivated() => World.Ui.Register(this);
    protected internal override void OnDeactivated() => World.Ui.Unregister(this);
}
