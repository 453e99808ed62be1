namespace Seafloor.Game.Tests.Common;

/// <summary>A record no JSON context lists.</summary>
public sealed class UnlistedRecord
{
    public int value;
}
