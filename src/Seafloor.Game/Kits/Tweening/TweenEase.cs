/*
 * Picks the curve UiTween.Ease applies to a clip's progress.
 */
namespace Seafloor.Game.Kits.Tweening;

public enum TweenEase
{
    Linear,
    OutQuad,
    InOutQuad,
    /// <summary>
    /// Overshoots the end, about 1.09 at t = 0.5, then settles.
    /// </summary>
    OutBack,
}
