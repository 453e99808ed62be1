using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// What an animation controller's motion does to a model at draw time, as a local transform
/// applied before the object's own placement. Variants (the controller's "Animation" or
/// "AnimationNumber" values) change the pace a little, so neighbours do not move in step.
/// </summary>
public static class MotionPose
{
    /// <summary>The pose at <paramref name="time"/>; with <paramref name="still"/> (reduced motion) decoration holds its resting pose and only the swimmer's tail moves.</summary>
    public static Matrix4x4 For(Animator animator, double time, float phase, bool still = false)
    {
        if (still && animator.Motion != "swim")
            return animator.Motion == "bob" ? Matrix4x4.CreateTranslation(0, 0.25f, 0) : Matrix4x4.Identity;
        var variant = Math.Max(animator.GetInteger("AnimationNumber"), animator.GetInteger("Animation"));
        var pace = animator.Speed * (1f + 0.12f * Math.Max(0, variant - 1));
        var t = (float)(time % 3600.0) * pace + phase;
        return animator.Motion switch
        {
            "swim" => Matrix4x4.CreateRotationY(MathF.Sin(t * 7f) * 0.4f),
            "bob" => Matrix4x4.CreateRotationY(t * 0.8f) * Matrix4x4.CreateTranslation(0, 0.25f + MathF.Sin(t * 2.2f) * 0.25f, 0),
            "spin" => Matrix4x4.CreateRotationY(t * 2f),
            "pulse" => Matrix4x4.CreateScale(1f + 0.08f * MathF.Sin(t * 4f)),
            "sway" => Matrix4x4.CreateRotationZ(MathF.Sin(t * 1.4f) * 0.12f) * Matrix4x4.CreateRotationX(MathF.Cos(t * 1.1f) * 0.08f),
            _ => Matrix4x4.Identity,
        };
    }
}
