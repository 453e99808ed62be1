using System.Reflection;

namespace Seafloor.Desktop.Hosting;

/// <summary>The version the build stamped on the program (Directory.Build.props sets it).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
