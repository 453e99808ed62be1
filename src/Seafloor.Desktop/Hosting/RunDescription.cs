using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// What runs and on what: the game's version, the system, the runtime and the renderer. The log's
/// first line of each run, and the head of a crash report, so that a report says where it came from.
/// </summary>
public sealed class RunDescription
{
    public const string Headless = "none (headless)";
    public const string WindowNotOpen = "none (the window did not open)";

    public RunDescription(bool headless) => Renderer = headless ? Headless : WindowNotOpen;

    public string Version { get; } = GameVersion.Text;
    public string System { get; } = $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";
    public string Runtime { get; } = $"{RuntimeInformation.FrameworkDescription} {RuntimeInformation.RuntimeIdentifier}{(RuntimeFeature.IsDynamicCodeSupported ? "" : ", ahead-of-time")}";

    /// <summary>The graphics driver the window draws with, as it names itself; set once the window is open.</summary>
    public string Renderer { get; set; }

    public string Line => $"Seafloor {Version} on {System}, runtime {Runtime}, renderer {Renderer}";
}
