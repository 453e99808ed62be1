using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Screens;

/// <summary>Small helpers that keep the screens' layout code readable.</summary>
public static class UiBuild
{
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = parent.AddChild(new SceneObject(name));
        obj.AddComponent<UiRect>().At(anchor, size, offset);
        return obj;
    }

    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var obj = parent.AddChild(new SceneObject(name));
        obj.AddComponent<UiRect>().Fill(margin);
        return obj;
    }

    public static UiImage Image(SceneObject obj, Vector4 color, string shape = "rounded")
    {
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize = 28, Vector2 offset = default)
    {
        var obj = Rect(parent, name, anchor, size, offset);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        // Layout texts never run past their place, whatever the window or interface scale.
        t.ShrinkToFit = true;
        return t;
    }

    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector4 color, Action onClick, Vector2 offset = default)
    {
        var obj = Rect(parent, name, anchor, size, offset);
        Image(obj, color);
        var button = obj.AddComponent<UiButton>();
        button.AddClick(onClick);
        // The label keeps a margin at either end: a long one shrinks before it touches the edges.
        var place = Fill(obj, "Label");
        var inset = LabelInset(size.X);
        var room = place.GetComponent<UiRect>()!;
        room.OffsetMin = new Vector2(inset, 0);
        room.OffsetMax = new Vector2(-inset, 0);
        var text = place.AddComponent<UiText>();
        text.Text = label;
        text.FontSize = Math.Min(30, size.Y * 0.5f);
        text.ShrinkToFit = true;
        return button;
    }

    /// <summary>The room a button keeps at either end of its label, in reference pixels.</summary>
    public static float LabelInset(float buttonWidth) => MathF.Min(12f, buttonWidth * 0.06f);
}
