using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// Sits on the player's proximity volume: collectibles inside it wake up (body, animation and
/// touch volume on) and go back to sleep when they leave it, so resting items cost nothing.
/// </summary>
public sealed class PlayerRadius : Component
{
    public const string ConsumableTag = "consumable";

    protected override void OnTriggerEntered(Collider other)
    {
        var item = other.SceneObject;
        if (item.Tag != ConsumableTag) return;
        // A touched item is only showing its label until it goes; waking it would bring its
        // body back and offer it for a second touch.
        if (item.GetComponentInChildren<ConsumableProduct>() is { IsConsumed: true }) return;
        var mesh = item.GetComponentInChildren<MeshRenderer>();
        var animator = item.GetComponentInChildren<Animator>();
        var touch = item.GetComponentInChildren<BoxCollider>();
        if (mesh is not null) mesh.Enabled = true;
        if (animator is not null) animator.Enabled = true;
        if (touch is not null) touch.Enabled = true;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        var item = other.SceneObject;
        if (item.Tag != ConsumableTag) return;
        var mesh = item.GetComponentInChildren<MeshRenderer>();
        var animator = item.GetComponentInChildren<Animator>();
        var touch = item.GetComponentInChildren<BoxCollider>();
        if (animator is not null) animator.Enabled = false;
        if (touch is not null) touch.Enabled = false;
        if (mesh is not null) mesh.Enabled = false;
    }
}
