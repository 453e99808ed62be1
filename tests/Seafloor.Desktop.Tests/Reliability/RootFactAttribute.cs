namespace Seafloor.Desktop.Tests.Reliability;

/// <summary>A test that makes device nodes in its own folder, which only root may (CI runs as root).</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (Environment.UserName != "root") Skip = "making a device node needs root (CI runs as root)";
    }
}
