using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Screens;

/// <summary>The colours the game's screens are built in, and what each is for, so the palette and contrast settings can change them.</summary>
public static class ScreenColours
{
    // Panels are solid: the swimmer must not show through the stars and texts on them.
    public static readonly Vector4 Panel = new(0.05f, 0.15f, 0.25f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.8f, 0.25f, 1);
    public static readonly Vector4 Sea = new(0.2f, 0.6f, 0.8f, 1);
    public static readonly Vector4 Coral = new(0.95f, 0.4f, 0.45f, 1);
    public static readonly Vector4 Track = new(1, 1, 1, 0.2f);
    public static readonly Vector4 Quiet = new(0.3f, 0.4f, 0.5f, 1);

    /// <summary>Gives a canvas the look that recolours these by their roles.</summary>
    public static InterfaceLook Look(SceneObject canvasRoot)
    {
        var look = canvasRoot.AddComponent<InterfaceLook>();
        look.Roles[Panel] = LookRole.Panel;
        look.Roles[Gold] = LookRole.Accent;
        look.Roles[Sea] = LookRole.Primary;
        look.Roles[Coral] = LookRole.Secondary;
        look.Roles[Track] = LookRole.Track;
        return look;
    }
}
