/*
 * Network state handed to a world through WorldOptions, where leaving it unset means NotReachable.
 */
namespace Seafloor.Engine.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
