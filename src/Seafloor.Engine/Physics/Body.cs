using Seafloor.Engine.Core;

namespace Seafloor.Engine.Physics;

/// <summary>
/// Marks an object (and the colliders beneath it) as moving. Trigger pairs are only looked for
/// around moving bodies, so resting items cost nothing until a body comes near.
/// </summary>
public class Body : Component
{
}
