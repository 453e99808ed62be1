using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Draws the world's canvases in order, each element inside its rectangle scaled to the window:
/// images by shape and fill, texts, buttons with their hover, press, focus and disabled looks,
/// and the joystick's parts. Texts outside any canvas stand in the world and are drawn first,
/// under every canvas. A screen that is closed is not drawn; only buttons the player can press
/// now light up under the pointer, and the focused one wears the ring.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiFont _font = new();
    private readonly WorldLabels _labels = new();
    private int _width;
    private int _height;
    private Vector2 _pointer;
    private bool _pointerDown;
    private UiSystem? _system;

    public UiFont Font => _font;

    public void Draw(World world, int width, int height, Vector2 pointer, bool pointerDown)
    {
        _width = width;
        _height = height;
        _pointer = pointer;
        _pointerDown = pointerDown;
        _system = world.Ui;
        // Labels standing in the world go under every canvas.
        _labels.Draw(world, _font, width, height);
        var canvases = world.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsLive) DrawNode(canvases[i].SceneObject);
    }

    private void DrawNode(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<UiScreen>() is { IsDrawn: false }) return;
        var rect = o.GetComponent<UiRect>();
        if (rect is null)
        {
            DrawChildren(o);
            return;
        }
        var (r, scale) = rect.Layout(_width, _height);
        var image = o.GetComponent<UiImage>();
        var button = o.GetComponent<UiButton>();
        var joystick = o.GetComponent<UiJoystick>();
        if (image is { IsLive: true }) DrawImage(r, image);
        else if (button is { IsLive: true }) DrawShape(r, "rounded", new Color(40, 120, 170, 235));
        if (o.GetComponent<UiText>() is { IsLive: true } text) DrawText(r, scale, text);
        DrawChildren(o);
        if (joystick is { IsLive: true }) DrawJoystickParts(joystick);
        if (button is { IsLive: true }) DrawButtonState(r, scale, button);
    }

    private void DrawChildren(SceneObject o)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i]);
    }

    private void DrawButtonState(RectF r, float scale, UiButton button)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (!button.Interactable)
        {
            Raylib.DrawRectangleRounded(rec, 0.3f, 8, new Color(20, 30, 40, 130));
            return;
        }
        if (_system is null || !_system.IsPressable(button)) return;
        if (r.Contains(_pointer))
            Raylib.DrawRectangleRounded(rec, 0.3f, 8, _pointerDown ? new Color(0, 0, 0, 60) : new Color(255, 255, 255, 40));
        if (ReferenceEquals(button, _system.Focused))
        {
            var pad = 4 * scale;
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad), 0.3f, 8, MathF.Max(2, 3 * scale), new Color(255, 240, 160, 255));
        }
    }

    private void DrawJoystickParts(UiJoystick joystick)
    {
        // Parts without an image of their own get the usual look: a ring and a knob.
        if (joystick.Background is { IsLive: true } bg && bg.GetComponent<UiImage>() is null && bg.SceneObject.ActiveInHierarchy)
        {
            var r = bg.ScreenRect(_width, _height);
            var radius = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleV(r.Center, radius, new Color(255, 255, 255, joystick.IsHeld ? 50 : 25));
            Raylib.DrawRing(r.Center, radius - 3, radius, 0, 360, 48, new Color(255, 255, 255, joystick.IsHeld ? 150 : 70));
        }
        if (joystick.Handle is { IsLive: true } handle && handle.GetComponent<UiImage>() is null && handle.SceneObject.ActiveInHierarchy)
        {
            var r = handle.ScreenRect(_width, _height);
            Raylib.DrawCircleV(r.Center, MathF.Min(r.Width, r.Height) / 2, new Color(255, 255, 255, joystick.IsHeld ? 200 : 90));
        }
    }

    private void DrawImage(RectF r, UiImage image)
    {
        if (image.FillAmount <= 0f) return;
        var color = SceneRenderer.ToColor(image.Color);
        if (color.A == 0) return;
        var clipped = image.FillAmount < 1f;
        if (clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width * image.FillAmount), (int)MathF.Ceiling(r.Height) + 1);
        }
        if (image.Shape == "arrow") DrawArrow(r, image.Rotation, color);
        else DrawShape(r, image.Shape, color);
        if (clipped) Raylib.EndScissorMode();
    }

    public static void DrawShape(RectF r, string shape, Color color)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        switch (shape)
        {
            case "rect":
                Raylib.DrawRectangleRec(rec, color);
                break;
            case "circle":
                Raylib.DrawCircleV(r.Center, radius, color);
                break;
            case "ring":
                Raylib.DrawRing(r.Center, radius * 0.78f, radius, 0, 360, 48, color);
                break;
            case "pill":
                Raylib.DrawRectangleRounded(rec, 1f, 16, color);
                break;
            case "star":
                DrawStar(r.Center, radius, color);
                break;
            case "coin":
                DrawCoin(r.Center, radius, color);
                break;
            default:
                Raylib.DrawRectangleRounded(rec, 0.3f, 8, color);
                break;
        }
    }

    /// <summary>An arrow head pointing along <paramref name="degrees"/> (0 = right, clockwise), outlined dark so it reads on sand.</summary>
    public static void DrawArrow(RectF r, float degrees, Color color)
    {
        var radius = MathF.Min(r.Width, r.Height) / 2;
        var a = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        var c = r.Center;
        var tip = c + along * radius;
        var left = c - along * radius * 0.6f + across * radius * 0.75f;
        var right = c - along * radius * 0.6f - across * radius * 0.75f;
        var notch = c - along * radius * 0.2f;
        var ink = new Color((byte)10, (byte)25, (byte)40, color.A);
        Raylib.DrawLineEx(tip, left, MathF.Max(2, radius * 0.16f), ink);
        Raylib.DrawLineEx(tip, right, MathF.Max(2, radius * 0.16f), ink);
        // Both windings, so whichever way the arrow turns its two halves are filled.
        Raylib.DrawTriangle(tip, left, notch, color);
        Raylib.DrawTriangle(tip, notch, left, color);
        Raylib.DrawTriangle(tip, right, notch, color);
        Raylib.DrawTriangle(tip, notch, right, color);
    }

    private static void DrawStar(Vector2 centre, float radius, Color color)
    {
        var inner = radius * 0.45f;
        for (var i = 0; i < 5; i++)
        {
            var a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            var tip = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var left = centre + new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * inner;
            var right = centre + new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * inner;
            // raylib fills triangles given counter-clockwise on screen (y down).
            Raylib.DrawTriangle(centre, right, tip, color);
            Raylib.DrawTriangle(centre, tip, left, color);
        }
    }

    private static void DrawCoin(Vector2 centre, float radius, Color tint)
    {
        var gold = Multiply(new Color(255, 196, 40, 255), tint);
        var rim = Multiply(new Color(196, 128, 16, 255), tint);
        var shine = Multiply(new Color(255, 236, 150, 255), tint);
        Raylib.DrawCircleV(centre, radius, rim);
        Raylib.DrawCircleV(centre, radius * 0.84f, gold);
        Raylib.DrawRing(centre, radius * 0.52f, radius * 0.62f, 0, 360, 32, rim);
        Raylib.DrawCircleV(centre - new Vector2(radius * 0.32f), radius * 0.16f, shine);
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private void DrawText(RectF r, float scale, UiText text)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var size = MathF.Max(6f, text.FontSize * scale);
        var measured = _font.Measure(text.Text, size);
        if (text.TwoLines && measured.X > r.Width && r.Width > 0 && r.Height >= 2 * size)
        {
            DrawTwoLines(r, size, text);
            return;
        }
        if (text.ShrinkToFit && measured.X > r.Width && r.Width > 0)
        {
            // A long line on a narrow window: smaller rather than cut off at the screen's edge.
            size = MathF.Max(6f, size * r.Width / measured.X);
            measured = _font.Measure(text.Text, size);
        }
        var x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - measured.X,
            _ => r.X + (r.Width - measured.X) / 2,
        };
        var y = r.Y + (r.Height - measured.Y) / 2;
        var color = SceneRenderer.ToColor(text.Color);
        // A soft shadow keeps light text readable over bright sand.
        _font.Draw(text.Text, new Vector2(x + size * 0.05f, y + size * 0.06f), size, new Color((byte)0, (byte)20, (byte)40, (byte)(color.A * 0.45f)));
        _font.Draw(text.Text, new Vector2(x, y), size, color);
    }

    private readonly Dictionary<UiText, FittedText> _fitted = new();

    private void DrawTwoLines(RectF r, float size, UiText text)
    {
        // Worked out again only when the text, its place or its size changes.
        if (!_fitted.TryGetValue(text, out var fitted) || !fitted.IsFor(text.Text, r.Width, size))
        {
            if (_fitted.Count > 64) _fitted.Clear();
            _fitted[text] = fitted = FittedText.Fit(text.Text, r.Width, size, _font.Width);
        }
        var color = SceneRenderer.ToColor(text.Color);
        var lineHeight = fitted.Size * 1.15f;
        var top = r.Y + (r.Height - lineHeight * fitted.Lines.Count) / 2;
        for (var i = 0; i < fitted.Lines.Count; i++)
        {
            var line = fitted.Lines[i];
            var m = _font.Measure(line, fitted.Size);
            var at = new Vector2(r.X + (r.Width - m.X) / 2, top + i * lineHeight);
            _font.Draw(line, at + new Vector2(fitted.Size * 0.05f, fitted.Size * 0.06f), fitted.Size, new Color((byte)0, (byte)20, (byte)40, (byte)(color.A * 0.45f)));
            _font.Draw(line, at, fitted.Size, color);
        }
    }

    public void Dispose() => _font.Dispose();
}
