namespace Seafloor.Desktop.Tests.Window;

/// <summary>A window test that also reads the window's properties; skipped where xvfb-run, xdotool or xprop is missing.</summary>
public sealed class XvfbPropertiesFactAttribute : FactAttribute
{
    public XvfbPropertiesFactAttribute()
    {
        if (XvfbRun.Path is null) Skip = "xvfb-run is not installed (CI installs it)";
        else if (!OnPath("xdotool") || !OnPath("xprop")) Skip = "xdotool or xprop is not installed (CI installs them)";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));
}
