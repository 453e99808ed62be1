using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// Glides the camera towards a fixed offset from the followed object after every frame's
/// updates, closing the same share of the gap each frame, and keeps it aimed at the object.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>The camera follower the level hands its player to.</summary>
    public static CameraFollow? Instance => World.Designated<CameraFollow>();

    /// <summary>Share of the remaining distance closed per frame.</summary>
    public float smoothSpeed = 0.125f;

    public Vector3 offset;

    /// <summary>Written by the level right after it spawns the player.</summary>
    public SceneObject? target;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
    }

    protected override void OnAfterFrame()
    {
        // Between a level's end and the next player's spawn there is nothing to follow.
        if (target is null || target.IsDestroyed) return;
        var aim = target.Position;
        var desired = aim + offset;
        var s = Math.Clamp(smoothSpeed, 0f, 1f);
        var current = SceneObject.Position;
        SceneObject.Position = current + (desired - current) * s;
        SceneObject.LookAt(aim, Vector3.UnitY);
    }
}
