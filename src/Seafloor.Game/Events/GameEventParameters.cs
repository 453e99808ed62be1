using Seafloor.Engine.Core;

namespace Seafloor.Game.Events;

/// <summary>
/// What travels with one raise of a game event. Raisers build a fresh one per raise and every
/// listener of that raise receives the same object; responders read it and leave it alone.
/// </summary>
public sealed class GameEventParameters
{
    public int IntegerEventValue;
    public float FloatEventValue;
    public SceneObject? GameObjectEventValue;
    public string? StringEventValue;

    public GameEventParameters(int integerEventValue, float floatEventValue, SceneObject? gameObjectEventValue, string? stringEventValue)
    {
        IntegerEventValue = integerEventValue;
        FloatEventValue = floatEventValue;
        GameObjectEventValue = gameObjectEventValue;
        StringEventValue = stringEventValue;
    }
}
