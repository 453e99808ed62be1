using Seafloor.Engine.Core;

namespace Seafloor.Game.Gameplay;

/// <summary>Holds the game scene's sound sources; the window plays them.</summary>
public sealed class AudioManager : Component
{
}
