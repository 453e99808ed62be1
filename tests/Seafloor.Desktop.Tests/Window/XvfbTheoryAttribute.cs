namespace Seafloor.Desktop.Tests.Window;

/// <summary>Rows that each open a real window under a virtual screen; skipped where Xvfb or xdotool is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!VirtualScreen.Available) Skip = "Xvfb and xdotool are not installed (CI installs them)";
    }
}
