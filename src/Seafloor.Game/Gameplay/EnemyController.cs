using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Game.Events;

namespace Seafloor.Game.Gameplay;

/// <summary>The trigger on an enemy: the player's touch is reported so that the level starts over.</summary>
public sealed class EnemyController : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        // The level-complete screen does not protect the player: a touch always counts.
        if (other.SceneObject.Tag != "Player") return;
        EventsManager.Instance!.RaiseEvent("PlayerCollideWIthEnemy", new GameEventParameters(0, 0f, null, null)
        {
            GameObjectEventValue = SceneObject,
        });
    }
}
