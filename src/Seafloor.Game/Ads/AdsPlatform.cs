using Seafloor.Engine.Core;

namespace Seafloor.Game.Ads;

/// <summary>
/// Which build's identifiers the ad service is asked with, one per world. The desktop program
/// is neither phone build, so it uses the Android identifiers, as every other environment does.
/// </summary>
public sealed class AdsPlatform : IWorldService<AdsPlatform>
{
    public AdsPlatform(RuntimePlatform platform) => Platform = platform;

    public RuntimePlatform Platform { get; }

    public static AdsPlatform Create(World world) => new(RuntimePlatform.Desktop);
}
