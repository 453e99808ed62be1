namespace Seafloor.Game.State;

/// <summary>A saved coin balance: 0 up to the top where adding coins stops (see <see cref="GameManager.SaturatingAdd"/>).</summary>
public sealed class CoinCountConverter : HeldNumberConverter
{
    protected override string What => "coin count";
    protected override int Least => 0;
}
