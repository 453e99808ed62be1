using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>A line of text drawn inside the object's rectangle.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = string.Empty;
    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 28;
    public Vector4 Color { get; set; } = Vector4.One;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Drawn smaller when the line is wider than its rectangle, instead of running past it.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A line too long for its place breaks between words into as many lines as its place is tall enough for before it shrinks.</summary>
    public bool TwoLines { get; set; }

    /// <summary>The canvas this text is drawn on while live; none for a text standing in the world.</summary>
    public UiCanvas? Canvas { get; private set; }

    protected internal override void OnActivated()
    {
        Canvas = null;
        for (var o = SceneObject; o is not null && Canvas is null; o = o.Parent) Canvas = o.GetComponent<UiCanvas>();
        World.Ui.AddText(this);
    }

    protected internal override void OnDeactivated() => World.Ui.RemoveText(this);
}
