/*
 * Describes the supported platforms as fixed values, found by name through Parse, with the file
 * names and binary format that archive checks compare against.
 */
namespace Seafloor.ReleaseTools;

/// <summary>A platform a release archive is made for, and what its archive must hold to start there.</summary>
public sealed record ReleaseTarget(string Name, string Executable, string Raylib, BinaryFormat Format, bool Zip)
{
    public static readonly ReleaseTarget LinuxX64 = new("linux-x64", "seafloor", "libraylib.so", BinaryFormat.ElfX64, Zip: false);
    public static readonly ReleaseTarget WinX64 = new("win-x64", "seafloor.exe", "raylib.dll", BinaryFormat.PeX64, Zip: true);
    public static readonly ReleaseTarget OsxArm64 = new("osx-arm64", "seafloor", "libraylib.dylib", BinaryFormat.MachOArm64, Zip: false);

    /// <summary>
    /// Must stay below the targets: static fields initialise in textual order, so placed earlier it
    /// would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<ReleaseTarget> All = [LinuxX64, WinX64, OsxArm64];

    /// <summary>
    /// Matches case exactly; null or an unknown name gives null.
    /// </summary>
    public static ReleaseTarget? Parse(string? name) => All.FirstOrDefault(t => t.Name == name);

    public string ArchiveName(string version) => $"seafloor-{version}-{Name}{(Zip ? ".zip" : ".tar.gz")}";
}
