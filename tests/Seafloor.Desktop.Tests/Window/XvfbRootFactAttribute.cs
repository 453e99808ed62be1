namespace Seafloor.Desktop.Tests.Window;

/// <summary>A window test that hides system folders in a mount namespace of its own, which needs root (CI runs as root).</summary>
public sealed class XvfbRootFactAttribute : FactAttribute
{
    public XvfbRootFactAttribute()
    {
        if (XvfbRun.Path is null) Skip = "xvfb-run is not installed (CI installs it)";
        else if (Environment.UserName != "root") Skip = "hiding the system's fonts takes a mount namespace, which needs root (CI runs as root)";
        else if (!File.Exists("/usr/bin/unshare")) Skip = "unshare is not installed";
    }
}
