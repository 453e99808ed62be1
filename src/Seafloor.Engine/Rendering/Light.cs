/*
 * Carries a light's settings and enlists it with World.Meshes on activation, withdrawing it on
 * deactivation.
 */
using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Rendering;

public sealed class Light : Component
{
    /// <summary>
    /// Needs its initializer, since the enum's zero value is Directional.
    /// </summary>
    public LightKind Kind { get; set; } = LightKind.Point;
    public float Intensity { get; set; } = 1f;
    public Vector3 Color { get; set; } = Vector3.One;
    public float Range { get; set; } = 30f;

    protected internal override void OnActivated() => World.Meshes.AddLight(this);
    protected internal override void OnDeactivated() => World.Meshes.RemoveLight(this);
}
