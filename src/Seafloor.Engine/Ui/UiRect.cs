using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// A rectangle anchored inside its parent's rectangle: the anchors are fractions of the parent
/// (0,0 top-left, 1,1 bottom-right) and the offsets are reference pixels added to those corners.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; }
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    /// <summary>Anchors both corners to one point with a fixed size centred on it (plus an offset).</summary>
    public UiRect At(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = offset - size / 2;
        OffsetMax = offset + size / 2;
        return this;
    }

    /// <summary>Stretches over the parent with a margin in reference pixels.</summary>
    public UiRect Fill(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin);
        OffsetMax = new Vector2(-margin);
        return this;
    }

    /// <summary>The rectangle on a screen of the given size.</summary>
    public RectF ScreenRect(float screenWidth, float screenHeight) => Layout(screenWidth, screenHeight).rect;

    /// <summary>The uniform scale from reference pixels to screen pixels for this element.</summary>
    public float Scale(float screenWidth, float screenHeight) => ParentLayout(SceneObject.Parent, screenWidth, screenHeight).scale;

    /// <summary>This element's rectangle and the scale it was laid out with, in one walk up the tree.</summary>
    public (RectF rect, float scale) Layout(float screenWidth, float screenHeight)
    {
        var (parent, scale) = ParentLayout(SceneObject.Parent, screenWidth, screenHeight);
        scale = KeptInside(parent, scale);
        return (Place(parent, scale), scale);
    }

    /// <summary>
    /// A panel that shrinks, with everything in it, rather than run past its parent: at a large
    /// interface scale or on a small window it is as large as still fits.
    /// </summary>
    public bool KeepInside { get; set; }

    private float KeptInside(RectF parent, float scale)
    {
        if (!KeepInside) return scale;
        // Only the reference size counts: a stretched rectangle grows with its parent anyway.
        var size = OffsetMax - OffsetMin;
        var room = new Vector2(parent.Width, parent.Height) * (Vector2.One - (AnchorMax - AnchorMin)) * 0.96f;
        if (size.X > 0 && room.X > 0) scale = MathF.Min(scale, room.X / size.X);
        if (size.Y > 0 && room.Y > 0) scale = MathF.Min(scale, room.Y / size.Y);
        return scale;
    }

    /// <summary>This element inside a parent rectangle already laid out (a renderer walking down the tree passes its own).</summary>
    public RectF Place(RectF parent, float scale)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var size = new Vector2(parent.Width, parent.Height);
        var min = origin + AnchorMin * size + OffsetMin * scale;
        var max = origin + AnchorMax * size + OffsetMax * scale;
        return new RectF(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }

    private static (RectF rect, float scale) ParentLayout(SceneObject? parent, float w, float h)
    {
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UiRect>() is { } rect) return rect.Layout(w, h);
            if (p.GetComponent<UiCanvas>() is { } canvas) return (new RectF(0, 0, w, h), canvas.ScaleFor(w, h));
        }
        return (new RectF(0, 0, w, h), 1f);
    }
}
