/*
 * Selects a TweenClip's easing; clips default to OutQuad, not zero-valued Linear.
 */
namespace Seafloor.Game.Screens;

public enum TweenEase
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}
