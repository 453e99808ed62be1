using System.Reflection;

namespace Seafloor.Tools.Cli;

/// <summary>The version the build stamped on the tools; the game and its tools share one (Directory.Build.props).</summary>
public static class ToolsVersion
{
    public static string Text { get; } =
        typeof(ToolsVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
