/*
 * Tells desktop from the two phone systems; an unassigned value reads as Desktop, the zero member.
 */
namespace Seafloor.Engine.Device;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}
