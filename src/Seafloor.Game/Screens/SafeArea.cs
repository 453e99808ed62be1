/*
 * Divides the safe area's corners by the screen size on creation, and sets the resulting fractions
 * as the anchors of its object's UiRect.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Screens;

/// <summary>Fits an interface panel to the part of the screen free of notches and rounded corners, once.</summary>
public sealed class SafeArea : Component
{
    public UiRect? _rectTransform;
    public RectF _safeArea;
    public Vector2 _minAnchor;
    public Vector2 _maxAnchor;

    protected override void OnCreated()
    {
        _rectTransform = GetComponent<UiRect>();
        var screen = World.Screen;
        _safeArea = screen.SafeArea;
        _minAnchor = new Vector2(_safeArea.X, _safeArea.Y);
        // The far corner, not the size: X 100 and Width 1800 give 1900, anchor 0.95 on a screen
        // 2000 wide.
        _maxAnchor = new Vector2(_safeArea.X + _safeArea.Width, _safeArea.Y + _safeArea.Height);
        // At least 1 each way, so a zero-sized screen cannot divide by zero.
        var size = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        _minAnchor /= size;
        _maxAnchor /= size;
        if (_rectTransform is null) return;
        _rectTransform.AnchorMin = _minAnchor;
        _rectTransform.AnchorMax = _maxAnchor;
    }
}
