namespace Seafloor.Engine.Tests.Files;

/// <summary>A theory about device nodes, which only root can make: skipped elsewhere rather than pointed at the machine's own devices.</summary>
public sealed class DeviceNodeTheoryAttribute : TheoryAttribute
{
    public DeviceNodeTheoryAttribute()
    {
        if (!HostileFiles.CanMakeDevices) Skip = "device nodes can only be made as root (CI runs as root)";
    }
}
