using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Game.Levels;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// An edge trigger of a world tile. When the player crosses it the level puts a pooled tile
/// under the player's position, so the sea floor never ends. Only the four edge triggers,
/// named "Trigger 1" to "Trigger 4", act.
/// </summary>
public sealed class EnvironmentSpawner : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        var p = other.SceneObject.Position;
        switch (Name)
        {
            case "Trigger 1":
            case "Trigger 2":
            case "Trigger 3":
            case "Trigger 4":
                Level.Instance!.OnInstantiateEnvironment(p.X, p.Z);
                break;
        }
    }
}
