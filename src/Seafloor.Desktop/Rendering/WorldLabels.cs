using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using EngineCamera = Seafloor.Engine.Rendering.Camera;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Texts that stand in the world rather than on a canvas, such as the value that pops up over a
/// collectible the swimmer has just touched. Each is drawn centred on its object's place on the
/// screen, outlined so it reads over bright sand, and fades into the fog with distance. Outside a
/// canvas a text's font size is its height in world units, so it shrinks with distance and grows
/// with the window like the scene around it.
/// </summary>
public sealed class WorldLabels
{
    /// <summary>Frames between looks through the scene for labels; a label's showing is checked every frame.</summary>
    public const int ScanInterval = 10;
    /// <summary>Smallest and largest label, in pixels of a 720-line window.</summary>
    public const float MinPixels = 12f;
    public const float MaxPixels = 160f;

    private static readonly Vector2[] Outline =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly List<UiText> _labels = new();
    private World? _scanned;
    private int _frame;

    /// <summary>Every text found outside a canvas at the last look, shown or hidden.</summary>
    public IReadOnlyList<UiText> Labels => _labels;

    /// <summary>Looks through the whole scene, hidden parts included: a label is usually switched on only when needed.</summary>
    public void Scan(World world)
    {
        _scanned = world;
        _labels.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Scan(roots[i], underCanvas: false);
    }

    private void Scan(SceneObject o, bool underCanvas)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count && !underCanvas; i++)
            if (components[i] is UiCanvas) underCanvas = true;
        if (!underCanvas)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiText t && !t.IsDestroyed) _labels.Add(t);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Scan(children[i], underCanvas);
    }

    public void Draw(World world, UiFont font, int width, int height)
    {
        if (_frame++ % ScanInterval == 0 || !ReferenceEquals(world, _scanned)) Scan(world);
        if (_labels.Count == 0 || height <= 0) return;
        var camera = EngineCamera.Main(world);
        if (camera is null) return;
        var eye = camera.SceneObject.Position;
        var forward = Vector3.Normalize(camera.SceneObject.Forward);
        var view = RenderMath.View(eye, forward, camera.SceneObject.Up, camera.FieldOfView);
        var pixelsPerUnit = height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var windowScale = height / 720f;
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (!label.IsLive || string.IsNullOrEmpty(label.Text)) continue;
            var position = label.SceneObject.Position;
            var depth = Vector3.Dot(position - eye, forward);
            if (depth <= camera.Near) continue;
            var distance = Vector3.Distance(position, eye);
            if (distance > camera.Far) continue;
            var fade = FogFade(distance, camera.FogDistance);
            if (fade <= 0f) continue;
            var size = Math.Clamp(label.FontSize * pixelsPerUnit / depth, MinPixels * windowScale, MaxPixels * windowScale);
            var at = Raylib.GetWorldToScreenEx(RenderMath.Mirror(position), view, width, height);
            DrawOutlined(font, label, at, size, fade);
        }
    }

    /// <summary>How much of a label shows through the water at a distance: the scene's own fog curve, turned around.</summary>
    public static float FogFade(float distance, float fogDistance)
    {
        if (fogDistance <= 0f) return 1f;
        var f = Math.Clamp(distance / fogDistance, 0f, 1f);
        return 1f - f * f * (3f - 2f * f);
    }

    private static void DrawOutlined(UiFont font, UiText label, Vector2 centre, float size, float fade)
    {
        var measured = font.Measure(label.Text, size);
        var at = centre - measured / 2;
        var color = SceneRenderer.ToColor(label.Color);
        color.A = (byte)(color.A * fade);
        var edge = new Color((byte)0, (byte)20, (byte)40, (byte)(color.A * 0.8f));
        var width = MathF.Max(1f, size * 0.06f);
        for (var k = 0; k < Outline.Length; k++) font.Draw(label.Text, at + Outline[k] * width, size, edge);
        font.Draw(label.Text, at, size, color);
    }
}
