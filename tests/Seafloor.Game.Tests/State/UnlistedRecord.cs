namespace Seafloor.Game.Tests.State;

/// <summary>A record no JSON context lists.</summary>
public sealed class UnlistedRecord
{
    public int value;
}
