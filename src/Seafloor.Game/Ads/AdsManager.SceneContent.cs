namespace Seafloor.Game.Ads;

// Build-time settings of the mediation's ad networks, and the kind of provider scene content picks; nothing reads them while the game runs.
public partial class AdsManager
{
#pragma warning disable IDE1006 // the game's fixed names
    public AdsType currentAdType = AdsType.VeloraAdsProvider;

    public bool adMobAdapter;
    public bool faceBookAdapter;
    public bool adColonyAdapter;
    public bool ironSourceAdapter;
    public bool appLovinAdapter;
    public bool vungleAdapter;
    public string? androidAppId;
    public string? iosAppId;
#pragma warning restore IDE1006
}
