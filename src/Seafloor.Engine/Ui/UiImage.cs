using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>A filled shape inside the object's rectangle, with a colour and a horizontal fill amount.</summary>
public sealed class UiImage : Component
{
    private float _fillAmount = 1f;

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The drawn shape, by name ("rect", "rounded", "circle", "star", "coin", ...); the window decides how each looks.</summary>
    public string Shape { get; set; } = "rect";

    /// <summary>Turn of the shape about its centre, in degrees clockwise on the screen (shapes that point, such as "arrow").</summary>
    public float Rotation { get; set; }

    /// <summary>Share of the width that is drawn, from the left; kept within 0..1, and not-a-number reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
