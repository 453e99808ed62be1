namespace Seafloor.Desktop.Tests.Window;

/// <summary>A test that opens a real window under a virtual screen; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun.Path is null) Skip = "xvfb-run is not installed (CI installs it)";
    }
}
