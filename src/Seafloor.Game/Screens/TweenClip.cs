using System.Numerics;

namespace Seafloor.Game.Screens;

/// <summary>One movement a tween component can play: from one shift of the rectangle to another.</summary>
public sealed class TweenClip
{
    public string id = string.Empty;

    /// <summary>Shift from the rectangle's authored place at the start, in reference pixels.</summary>
    public Vector2 from;

    /// <summary>Start wherever the rectangle stands now instead of at <see cref="from"/>, so leaving twice does not jump.</summary>
    public bool fromCurrent;

    /// <summary>Shift at the end.</summary>
    public Vector2 to;

    public float duration = 0.4f;
    public float delay;
    public TweenEase ease = TweenEase.OutQuad;
}
