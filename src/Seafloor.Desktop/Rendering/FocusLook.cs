using Raylib_cs;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The one look of keyboard and gamepad focus on every screen: a pale ring a little outside the
/// focused button, edged in deep blue so it reads as well on the light review sheet as on the
/// dark panels, the pause menu and the advertisement. Fills and gold stay for what is chosen
/// (a settings tab, a picked star) and for what a button is (the ad's Watch button), never focus.
/// </summary>
public static class FocusLook
{
    public static readonly Color Ring = new(255, 240, 160, 255);
    public static readonly Color Edge = new(10, 40, 90, 255);

    private static float Gap(float scale) => 4 * scale;
    private static float RingWidth(float scale) => MathF.Max(2, 3 * scale);
    private static float EdgeWidth(float scale) => MathF.Max(1, 1.5f * scale);

    /// <summary>How far past the button's own rectangle the look reaches (what a redraw must cover).</summary>
    public static float Reach(float scale) => Gap(scale) + RingWidth(scale) + EdgeWidth(scale);

    /// <summary>Draws the look round <paramref name="button"/>; <paramref name="roundness"/> follows the button's own shape (1 for a pill).</summary>
    public static void Draw(RectF button, float roundness, float scale)
    {
        var gap = Gap(scale);
        var ring = RingWidth(scale);
        var edge = EdgeWidth(scale);
        // Lines are drawn outside the rectangle given: a dark band first, then the pale ring in its
        // middle, leaving a thin dark edge on both sides of it.
        Raylib.DrawRectangleRoundedLinesEx(Around(button, gap - edge), roundness, 16, ring + 2 * edge, Edge);
        Raylib.DrawRectangleRoundedLinesEx(Around(button, gap), roundness, 16, ring, Ring);
    }

    private static Rectangle Around(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
