namespace Seafloor.Game.Tests.State;

/// <summary>Fields in an order that is not alphabetical, with a property among them.</summary>
public sealed class MixedRecord
{
    public int zebra;
    public float apple;
    public int Ignored { get; set; }
    public string? middle;
    public bool flag;
}
