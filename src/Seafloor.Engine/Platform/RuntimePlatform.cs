/*
 * Names the platform a run is on; an unset value reads as Desktop, the zero member.
 */
namespace Seafloor.Engine.Platform;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}
