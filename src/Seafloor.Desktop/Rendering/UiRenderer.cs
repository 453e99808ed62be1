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
    // GL's blend factors, for drawing into the cached picture with its alpha kept as coverage.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int BeforeChildren = 0;
    private const int AfterChildren = 1;

    private readonly UiFont _font;
    private readonly TextLayout _text;
    private readonly WorldLabels _labels = new();
    private readonly InterfaceLayers _layers = new();
    private Piece[] _pieces = new Piece[64];
    private RenderTexture2D _cache;
    private Texture2D _shown;
    private int _width;
    private int _height;
    private Vector2 _pointer;
    private bool _pointerDown;
    private UiSystem? _system;
    private World? _world;
    private const int DirectFrames = 3;
    private int _frames;

    /// <summary>One thing the interface draws this frame: a node's own look, or what goes over its children.</summary>
    private struct Piece
    {
        public SceneObject? Node;
        public int Part;
        public RectF Rect;
        public float Scale;
        public UiImage? Image;
        public UiButton? Button;
        public UiText? Text;
        public UiJoystick? Joystick;
    }

    /// <param name="font">The interface's typeface; by default the shipped one, read now.</param>
    public UiRenderer(UiFont? font = null)
    {
        _font = font ?? new UiFont();
        _text = new TextLayout(_font.Width);
    }

    public UiFont Font => _font;

    /// <summary>
    /// Whether the still parts of the interface are kept in a picture of their own and drawn again
    /// only when they change (on by default); off, everything is drawn every frame.
    /// </summary>
    public bool Cached { get; set; } = true;

    /// <summary>The window pixels the cached picture is laid over this frame (none when it is not used).</summary>
    public long ComposedArea => Cached && _layers.HasCached ? _layers.Area : 0;

    /// <summary>How many times the cached picture has been drawn.</summary>
    public int CacheRedraws => _layers.Redraws;

    public void Draw(World world, int width, int height, Vector2 pointer, bool pointerDown)
    {
        _width = width;
        _height = height;
        _pointer = pointer;
        _pointerDown = pointerDown;
        _system = world.Ui;
        _world = world;
        _layers.Begin(width, height);
        // Labels standing in the world go under every canvas; they move with the camera, so never cached.
        if (_labels.Bounds(world, _font, width, height) is { } labels) Add(new Piece { Part = -1 }, 0, labels, alwaysFresh: true);
        var canvases = world.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsLive) Collect(canvases[i].SceneObject);
        // The window's first frames are drawn straight: the cached picture's buffers and the
        // driver's variants for it are made a few frames later, when the window already shows.
        if (!Cached || ++_frames <= DirectFrames)
        {
            for (var i = 0; i < _layers.Count; i++) DrawPiece(i);
            return;
        }
        _layers.Plan();
        if (_layers.Redraw) DrawCache();
        if (_layers.HasCached) ComposeCache();
        for (var i = 0; i < _layers.Count; i++)
            if (_layers.IsFresh(i)) DrawPiece(i);
    }

    private void Add(in Piece piece, int hash, RectF bounds, bool alwaysFresh = false)
    {
        var index = _layers.Add((object?)piece.Node ?? _labels, piece.Part, hash, bounds, alwaysFresh);
        if (index >= _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[index] = piece;
    }

    /// <summary>Walks the tree as it is drawn, noting each piece, what it looks like and where it may paint.</summary>
    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<UiScreen>() is { IsDrawn: false }) return;
        var rect = o.GetComponent<UiRect>();
        if (rect is null)
        {
            CollectChildren(o);
            return;
        }
        var (r, scale) = rect.Layout(_width, _height);
        var image = o.GetComponent<UiImage>() is { IsLive: true } i ? i : null;
        var button = o.GetComponent<UiButton>() is { IsLive: true } b ? b : null;
        var text = o.GetComponent<UiText>() is { IsLive: true } t && !string.IsNullOrEmpty(t.Text) ? t : null;
        var joystick = o.GetComponent<UiJoystick>() is { IsLive: true } j ? j : null;
        var piece = new Piece { Node = o, Rect = r, Scale = scale, Image = image, Button = button, Text = text, Joystick = joystick };
        // Each piece's bounds are what it paints, with a pixel or two for rounding: the cached
        // picture is laid over the scene only there, and every pixel of that costs.
        const float pad = 2;
        var paintsImage = image is not null && image.FillAmount > 0f && image.Color.W > 0f;
        if (paintsImage || button is not null || text is not null)
        {
            var look = new HashCode();
            look.Add(r);
            look.Add(scale);
            RectF? bounds = null;
            if (paintsImage)
            {
                look.Add(image!.Shape);
                look.Add(image.Color);
                look.Add(image.FillAmount);
                look.Add(image.Rotation);
                // An arrow's dark outline is drawn as lines along its edges.
                bounds = image.Shape == "arrow" ? Inflate(r, MathF.Max(2, MathF.Min(r.Width, r.Height) * 0.08f)) : r;
            }
            else if (image is null && button is not null)
            {
                look.Add(true);
                bounds = r;
            }
            if (text is not null)
            {
                look.Add(text.Text);
                look.Add(text.FontSize);
                look.Add(text.Color);
                look.Add(text.Align);
                look.Add(text.TwoLines);
                look.Add(text.ShrinkToFit);
                var box = TextBox(r, scale, text);
                bounds = bounds is { } b0 ? InterfaceLayers.Union(b0, box) : box;
            }
            if (bounds is { } painted) Add(piece with { Part = BeforeChildren }, look.ToHashCode(), Inflate(painted, pad));
        }
        CollectChildren(o);
        // What goes over the children: a button's hover, press and focus looks, and joystick parts
        // without an image of their own (a joystick's own rectangle is its touch area and paints nothing).
        var background = joystick is not null ? JoystickPart(joystick.Background) : null;
        var knob = joystick is not null ? JoystickPart(joystick.Handle) : null;
        if (button is not null || background is not null || knob is not null)
        {
            var look = new HashCode();
            RectF? bounds = null;
            if (button is not null)
            {
                var pressable = button.Interactable && _system is not null && _system.IsPressable(button);
                var hovered = pressable && r.Contains(_pointer);
                var focused = pressable && ReferenceEquals(button, _system!.Focused);
                look.Add(r);
                look.Add(scale);
                look.Add(button.Interactable);
                look.Add(pressable);
                look.Add(hovered);
                look.Add(hovered && _pointerDown);
                look.Add(focused);
                if (!button.Interactable || hovered) bounds = r;
                if (focused) bounds = Inflate(r, FocusLook.Reach(scale));
            }
            if (joystick is not null) look.Add(joystick.IsHeld);
            if (background is { } bg)
            {
                look.Add(bg);
                bounds = bounds is { } b1 ? InterfaceLayers.Union(b1, bg) : bg;
            }
            if (knob is { } k)
            {
                look.Add(k);
                bounds = bounds is { } b2 ? InterfaceLayers.Union(b2, k) : k;
            }
            if (bounds is { } painted) Add(piece with { Part = AfterChildren }, look.ToHashCode(), Inflate(painted, pad));
        }
    }

    private void CollectChildren(SceneObject o)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>A joystick part drawn with the usual look (it has no image of its own), on screen, or null.</summary>
    private RectF? JoystickPart(UiRect? part) =>
        part is { IsLive: true } && part.GetComponent<UiImage>() is null && part.SceneObject.ActiveInHierarchy ? part.ScreenRect(_width, _height) : null;

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawPiece(int index)
    {
        ref var piece = ref _pieces[index];
        if (piece.Node is null)
        {
            _labels.Draw(_world!, _font, _width, _height);
            return;
        }
        var r = piece.Rect;
        if (piece.Part == BeforeChildren)
        {
            if (piece.Image is { } image) DrawImage(r, image);
            else if (piece.Button is not null) DrawShape(r, "rounded", new Color(40, 120, 170, 235));
            if (piece.Text is { } text) DrawText(r, piece.Scale, text);
            return;
        }
        if (piece.Joystick is { } joystick) DrawJoystickParts(joystick);
        if (piece.Button is { } button) DrawButtonState(r, piece.Scale, button);
    }

    /// <summary>
    /// Draws the cached pieces into the interface's own picture, cleared to nothing. Colour is
    /// blended as usual while the alpha adds up each piece's coverage, so the picture can later be
    /// laid over the scene in one step and look as if each piece had been drawn onto it.
    /// </summary>
    private unsafe void DrawCache()
    {
        if (_cache.Id == 0 || _cache.Texture.Width != _width || _cache.Texture.Height != _height)
        {
            if (_cache.Id != 0) Raylib.UnloadRenderTexture(_cache);
            _cache = Raylib.LoadRenderTexture(_width, _height);
            Raylib.SetTextureFilter(_cache.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_cache);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (var i = 0; i < _layers.Count; i++)
            if (!_layers.IsFresh(i)) DrawPiece(i);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // The software driver finishes all drawing so far whenever a frame samples a texture that
        // can be drawn into (3 ms a frame at 720p): the picture is copied once into a plain texture
        // here, and the frames sample that.
        if (_shown.Id == 0 || _shown.Width != _width || _shown.Height != _height)
        {
            if (_shown.Id != 0) Raylib.UnloadTexture(_shown);
            var blank = Raylib.GenImageColor(_width, _height, new Color(0, 0, 0, 0));
            _shown = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(_shown, TextureFilter.Point);
        }
        var image = Raylib.LoadImageFromTexture(_cache.Texture);
        Raylib.UpdateTexture(_shown, image.Data);
        // Render textures are stored bottom up.
        if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Width == _width && image.Height == _height)
            _layers.Trim(new ReadOnlySpan<byte>(image.Data, _width * _height * 4), bottomUp: true);
        Raylib.UnloadImage(image);
    }

    /// <summary>Lays the cached picture over the window where it has something on it: one quad a region, in one batch.</summary>
    private void ComposeCache()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var regions = _layers.Regions;
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            // Render textures are stored bottom up: the source is read upside down.
            var source = new Rectangle(r.X, _height - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(_shown, source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, Color.White);
        }
        Raylib.EndBlendMode();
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
        if (ReferenceEquals(button, _system.Focused)) FocusLook.Draw(r, 0.3f, scale);
    }

    private void DrawJoystickParts(UiJoystick joystick)
    {
        // Parts without an image of their own get the usual look: a ring and a knob.
        if (JoystickPart(joystick.Background) is { } r)
        {
            var radius = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleV(r.Center, radius, new Color(255, 255, 255, joystick.IsHeld ? 50 : 25));
            Raylib.DrawRing(r.Center, radius - 3, radius, 0, 360, 48, new Color(255, 255, 255, joystick.IsHeld ? 150 : 70));
        }
        if (JoystickPart(joystick.Handle) is { } h)
        {
            Raylib.DrawCircleV(h.Center, MathF.Min(h.Width, h.Height) / 2, new Color(255, 255, 255, joystick.IsHeld ? 200 : 90));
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
            // Shapes are queued in a batch; what is already waiting must be drawn before the
            // scissor applies, or it would be clipped too.
            Rlgl.DrawRenderBatchActive();
            // The shape is drawn at full size and cut from the right, not squeezed: 200 pixels
            // wide at a fill of 0.25 shows its left 50. The extra row makes up for Y being cut to
            // a whole pixel: Y 10.6 with height 20 ends at 30.6, and the scissor reaches 10 + 21 =
            // 31.
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width * image.FillAmount), (int)MathF.Ceiling(r.Height) + 1);
        }
        // Only the arrow uses Rotation. DrawShape does not know that name and would draw a rounded
        // rectangle for it.
        if (image.Shape == "arrow") DrawArrow(r, image.Rotation, color);
        else DrawShape(r, image.Shape, color);
        if (clipped) Raylib.EndScissorMode();
    }

    public static void DrawShape(RectF r, string shape, Color color)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Round shapes fit the shorter side and sit in the middle: a 200 by 120 rectangle gives a
        // radius of 60. The rectangle, pill and default shapes fill it all.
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
            // Takes "rounded", which DrawNode passes for plain buttons, and any name not listed
            // above.
            default:
                Raylib.DrawRectangleRounded(rec, 0.3f, 8, color);
                break;
        }
    }

    /// <summary>An arrow head pointing along <paramref name="degrees"/> (0 = right, clockwise), outlined dark so it reads on sand.</summary>
    public static void DrawArrow(RectF r, float degrees, Color color)
    {
        var radius = MathF.Min(r.Width, r.Height) / 2;
        // Screen Y grows downward, so a growing angle turns clockwise: 90 degrees points down. At
        // 0 degrees and radius 10, measured from the centre, the tip is at (10, 0), the back
        // corners at (-6, 7.5) and (-6, -7.5), and the notch at (-2, 0).
        var a = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        var c = r.Center;
        var tip = c + along * radius;
        var left = c - along * radius * 0.6f + across * radius * 0.75f;
        var right = c - along * radius * 0.6f - across * radius * 0.75f;
        var notch = c - along * radius * 0.2f;
        var ink = new Color((byte)10, (byte)25, (byte)40, color.A);
        // The outline goes first, so the fill covers its inner half; it shares the arrow's alpha
        // and fades with it.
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
            // Starts at the top and steps 72 degrees per point. The inner corners lie 36 degrees
            // to either side, so one point's right corner is the next one's left and the star
            // closes without gaps.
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
        // Painted back to front, each layer leaving part of the last one showing. At radius 50 the
        // rim is 8 pixels wide, the inner ring runs from 26 to 31, and the shine sits up and to
        // the left.
        Raylib.DrawCircleV(centre, radius, rim);
        Raylib.DrawCircleV(centre, radius * 0.84f, gold);
        Raylib.DrawRing(centre, radius * 0.52f, radius * 0.62f, 0, 360, 32, rim);
        Raylib.DrawCircleV(centre - new Vector2(radius * 0.32f), radius * 0.16f, shine);
    }

    /// <summary>
    /// Scales each channel by the other colour, with 255 as one: a white tint changes nothing, 196
    /// with 128 gives 98. The products are ints, so they do not overflow a byte.
    /// </summary>
    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private void DrawText(RectF r, float scale, UiText text)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var (box, size, lines) = _text.Place(r, scale, text, TextLayout.Growth(text, scale, _width, _height));
        var color = SceneRenderer.ToColor(text.Color);
        // A soft shadow keeps light text readable over bright sand.
        var shadow = new Color((byte)0, (byte)20, (byte)40, (byte)(color.A * 0.45f));
        if (lines is null)
        {
            _font.Draw(text.Text, new Vector2(box.X + size * 0.05f, box.Y + size * 0.06f), size, shadow);
            _font.Draw(text.Text, new Vector2(box.X, box.Y), size, color);
            return;
        }
        var lineHeight = size * TextLayout.LineSpacing;
        for (var i = 0; i < lines.Lines.Count; i++)
        {
            var line = lines.Lines[i];
            var wide = _font.Width(line, size);
            var x = text.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - wide,
                _ => box.X + (box.Width - wide) / 2,
            };
            var at = new Vector2(x, box.Y + i * lineHeight);
            _font.Draw(line, at + new Vector2(size * 0.05f, size * 0.06f), size, shadow);
            _font.Draw(line, at, size, color);
        }
    }

    /// <summary>Everything a text may paint, its shadow included.</summary>
    private RectF TextBox(RectF r, float scale, UiText text)
    {
        var (box, size, lines) = _text.Place(r, scale, text, TextLayout.Growth(text, scale, _width, _height));
        if (lines is not null) return new RectF(box.X - size, box.Y - size, box.Width + 2 * size, box.Height + 2 * size);
        return new RectF(box.X, box.Y, box.Width + size * 0.1f, box.Height + size * 0.1f);
    }

    public void Dispose()
    {
        if (_cache.Id != 0) Raylib.UnloadRenderTexture(_cache);
        if (_shown.Id != 0) Raylib.UnloadTexture(_shown);
        _cache = default;
        _shown = default;
        _font.Dispose();
    }
}
