/*
 * Decides an advertisement's duration, its buttons and whether it can earn a reward.
 */
namespace Seafloor.Services.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
}
