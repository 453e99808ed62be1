namespace Seafloor.Game.Tuning;

/// <summary>The movement tuning of every player character.</summary>
public sealed class PlayersControl
{
    public List<PlayerMovementData> playerMovement = new();
}
