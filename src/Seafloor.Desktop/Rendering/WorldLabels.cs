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
    /// <summary>Smallest and largest label, in pixels of a 720-line window.</summary>
    public const float MinPixels = 12f;
    public const float MaxPixels = 160f;

    private static readonly Vector2[] Outline =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];


    public void Draw(World world, UiFont font, int width, int height) => Visit(world, font, width, height, draw: true);

    /// <summary>Everything the labels would paint this frame, or null when none shows.</summary>
    public RectF? Bounds(World world, UiFont font, int width, int height) => Visit(world, font, width, height, draw: false);

    private static RectF? Visit(World world, UiFont font, int width, int height, bool draw)
    {
        var texts = world.Ui.Texts;
        if (texts.Count == 0 || height <= 0) return null;
        var camera = EngineCamera.Main(world);
        if (camera is null) return null;
        RectF? bounds = null;
        var eye = camera.SceneObject.Position;
        var forward = Vector3.Normalize(camera.SceneObject.Forward);
        var view = RenderMath.View(eye, forward, camera.SceneObject.Up, camera.FieldOfView);
        var pixelsPerUnit = height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var windowScale = height / 720f;
        for (var i = 0; i < texts.Count; i++)
        {
            var label = texts[i];
            // Texts on a canvas are the interface's; only those standing in the world are labels.
            if (label.Canvas is not null || !label.IsLive || string.IsNullOrEmpty(label.Text)) continue;
            var position = label.SceneObject.Position;
            var depth = Vector3.Dot(position - eye, forward);
            if (depth <= camera.Near) continue;
            var distance = Vector3.Distance(position, eye);
            if (distance > camera.Far) continue;
            var fade = FogFade(distance, camera.FogDistance);
            if (fade <= 0f) continue;
            var size = Math.Clamp(label.FontSize * pixelsPerUnit / depth, MinPixels * windowScale, MaxPixels * windowScale);
            var at = Raylib.GetWorldToScreenEx(RenderMath.Mirror(position), view, width, height);
            if (draw)
            {
                DrawOutlined(font, label, at, size, fade);
                continue;
            }
            var half = font.Measure(label.Text, size) / 2 + new Vector2(MathF.Max(1f, size * 0.06f) + 2);
            var box = new RectF(at.X - half.X, at.Y - half.Y, 2 * half.X, 2 * half.Y);
            bounds = bounds is { } b ? InterfaceLayers.Union(b, box) : box;
        }
        return bounds;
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
