using System.Globalization;
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// Shows the way back: while no collectible is in view, an arrow at the edge of the screen
/// points to the nearest one and says how far it is. The sea floor goes on for ever and the
/// items lie in a patch, so a player who swims straight on is otherwise lost.
/// </summary>
public sealed class ItemMarker : Component
{
    /// <summary>How far from the centre the arrow rides, in reference pixels (an ellipse inside the screen).</summary>
    public Vector2 Reach = new(560, 270);

    /// <summary>How often the items are looked through, in seconds of real time.</summary>
    public const float LookEvery = 0.1f;

    public UiRect? arrow;
    public UiImage? arrowImage;
    public UiText? distanceText;

    private float _sinceLook = LookEvery;
    private Engine.Rendering.Camera? _camera;
    private int _shownDistance = -1;
    private readonly string[] _metres = new string[1000];

    /// <summary>The item pointed at, or none while one is in view (or there is nothing to find).</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The direction pointed at on the screen: x right, y up.</summary>
    public Vector2 Pointing { get; private set; }

    protected override void OnCreated()
    {
        for (var i = 0; i < _metres.Length; i++) _metres[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        Show(false);
    }

    protected override void OnFrame()
    {
        _sinceLook += World.Time.UnscaledFrameTime;
        if (_sinceLook < LookEvery) { Place(); return; }
        _sinceLook = 0f;
        Target = Look();
        Show(Target is not null);
        Place();
    }

    private SceneObject? Look()
    {
        if (Level.Instance is not { IsAlive: true } level || level._playerInstantiated is not { IsDestroyed: false } player) return null;
        if (UIManager.Instance is { isLevelCompleted: true }) return null;
        // Kept between looks: asking the world for its camera walks a list through an interface, which makes garbage.
        if (_camera is not { IsLive: true }) _camera = Engine.Rendering.Camera.Main(World);
        if (_camera is not { } camera) return null;
        var at = player.Position;
        SceneObject? nearest = null;
        var best = float.MaxValue;
        var items = level._consumableProducts;
        var products = level._consumableComponents;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsDestroyed || !item.ActiveInHierarchy) continue;
            var product = i < products.Count ? products[i] : item.GetComponent<ConsumableProduct>();
            if (product is { IsConsumed: true }) continue;
            if (InView(camera, item.Position)) return null;
            var d = Vector2.DistanceSquared(new Vector2(item.Position.X, item.Position.Z), new Vector2(at.X, at.Z));
            if (d < best) { best = d; nearest = item; }
        }
        return nearest;
    }

    /// <summary>Whether a point lies well inside the camera's picture.</summary>
    public bool InView(Engine.Rendering.Camera camera, Vector3 point)
    {
        var eye = camera.SceneObject;
        var v = point - eye.Position;
        var depth = Vector3.Dot(v, eye.Forward);
        if (depth <= camera.Near) return false;
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = World.Screen.Height > 0 ? World.Screen.Width / (float)World.Screen.Height : 16f / 9f;
        var x = Vector3.Dot(v, eye.Right) / (depth * tan * aspect);
        var y = Vector3.Dot(v, eye.Up) / (depth * tan);
        return MathF.Abs(x) < 0.92f && MathF.Abs(y) < 0.92f;
    }

    private void Place()
    {
        if (Target is null || Target.IsDestroyed || arrow is null) return;
        if (Level.Instance?._playerInstantiated is not { IsDestroyed: false } player) return;
        // The camera looks along the world's +z from behind the swimmer: +x is right, +z is up the screen.
        var delta = new Vector2(Target.Position.X - player.Position.X, Target.Position.Z - player.Position.Z);
        var length = delta.Length();
        if (length < 1e-3f) return;
        Pointing = delta / length;
        var edge = 1f / MathF.Sqrt(Pointing.X * Pointing.X / (Reach.X * Reach.X) + Pointing.Y * Pointing.Y / (Reach.Y * Reach.Y));
        var offset = new Vector2(Pointing.X, -Pointing.Y) * edge;
        var size = arrow.OffsetMax - arrow.OffsetMin;
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(0.5f);
        arrow.OffsetMin = offset - size / 2;
        arrow.OffsetMax = offset + size / 2;
        if (arrowImage is not null) arrowImage.Rotation = MathF.Atan2(-Pointing.Y, Pointing.X) * 180f / MathF.PI;
        var metres = Math.Clamp((int)MathF.Round(length), 0, _metres.Length - 1);
        if (distanceText is not null && metres != _shownDistance)
        {
            _shownDistance = metres;
            distanceText.Text = _metres[metres];
        }
    }

    private void Show(bool on)
    {
        if (arrow is not null && arrow.SceneObject.ActiveSelf != on) arrow.SceneObject.SetActive(on);
    }
}
