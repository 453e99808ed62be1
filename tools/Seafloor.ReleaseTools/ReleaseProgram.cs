namespace Seafloor.ReleaseTools;

/// <summary>
/// One of the two downloads: the game a player runs, or the operator tools. Each archive holds
/// its own program and exactly the native libraries that program loads, no more.
/// </summary>
/// <param name="Name">The program's file name without an extension, also the start of its archive's name.</param>
/// <param name="What">How problems name the program.</param>
/// <param name="Natives">The native libraries it loads, by their file name without the extension, as
/// Linux and macOS name them and as Windows does (some keep the "lib" there too).</param>
/// <param name="Noticed">What its notices must name: every library that ships inside the archive.</param>
public sealed record ReleaseProgram(string Name, string What, IReadOnlyList<(string Unix, string Windows)> Natives, IReadOnlyList<string> Noticed)
{
    private static readonly (string, string) Sqlite = ("libe_sqlite3", "e_sqlite3");

    public static readonly ReleaseProgram Game = new("seafloor", "the game", [("libraylib", "raylib"), Sqlite], ["raylib", ".NET", "SQLite", "DejaVu"]);

    public static readonly ReleaseProgram Tools = new("seafloor-tools", "the tools",
        [("libSkiaSharp", "libSkiaSharp"), ("libHarfBuzzSharp", "libHarfBuzzSharp"), Sqlite],
        [".NET", "SQLite", "SkiaSharp", "HarfBuzz", "ScottPlot"]);

    public static readonly IReadOnlyList<ReleaseProgram> All = [Game, Tools];

    public static ReleaseProgram? Parse(string? name) => All.FirstOrDefault(p => p.Name == name);

    public string Executable(ReleaseTarget target) => target.Format == BinaryFormat.PeX64 ? Name + ".exe" : Name;

    /// <summary>The file names of the native libraries it loads on <paramref name="target"/>.</summary>
    public IEnumerable<string> NativeFiles(ReleaseTarget target) => Natives.Select(n => target.Format switch
    {
        BinaryFormat.PeX64 => n.Windows + ".dll",
        BinaryFormat.MachOArm64 => n.Unix + ".dylib",
        _ => n.Unix + ".so",
    });

    public string ArchiveName(ReleaseTarget target, string version) => $"{Name}-{version}-{target.Name}{(target.Zip ? ".zip" : ".tar.gz")}";
}
