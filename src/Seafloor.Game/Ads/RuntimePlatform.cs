namespace Seafloor.Game.Ads;

/// <summary>The kind of build the game runs as; it picks the ad service's game identifier and ad units.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}
