using System.Formats.Tar;
using System.IO.Compression;

namespace Seafloor.ReleaseTools;

/// <summary>
/// Checks what a release archive holds: its program for its platform in the right executable
/// format, the native libraries that program loads for that platform and no others, the README,
/// the licence notices and the game's resources (and for the Linux game the desktop entry, icons
/// and installer).
/// </summary>
public static class ReleaseArchive
{
    public const string Readme = "README.txt";
    public const string Notices = "THIRD-PARTY-NOTICES.txt";
    public const string Typeface = "Resources/Fonts/DejaVuSans-Bold.ttf";
    private const int HeadBytes = 64 * 1024;

    /// <summary>Every problem with the game's archive at <paramref name="path"/>; none means it is fit to ship.</summary>
    public static IReadOnlyList<string> Problems(string path, ReleaseTarget target) => Problems(path, target, ReleaseProgram.Game);

    /// <summary>Every problem with <paramref name="program"/>'s archive at <paramref name="path"/>; none means it is fit to ship.</summary>
    public static IReadOnlyList<string> Problems(string path, ReleaseTarget target, ReleaseProgram program)
    {
        Dictionary<string, byte[]> entries;
        var modes = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        try
        {
            entries = Read(path, target.Zip, modes);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            return [$"{path} cannot be read as a {(target.Zip ? "zip" : "gzip'd tar")} archive: {e.Message}"];
        }
        var problems = new List<string>();
        var roots = entries.Keys.Select(k => k.Split('/')[0]).Distinct().ToArray();
        if (roots.Length != 1)
        {
            problems.Add($"the archive should hold one folder, not {string.Join(", ", roots)}");
            return problems;
        }
        var root = roots[0] + "/";

        var executable = program.Executable(target);
        Binary(entries, root, executable, target.Format, program.What, problems);
        var natives = program.NativeFiles(target).ToHashSet(StringComparer.Ordinal);
        if (program == ReleaseProgram.Game) Binary(entries, root, target.Raylib, target.Format, "the raylib library", problems);
        else
            foreach (var native in natives)
                Binary(entries, root, native, target.Format, "a native library it loads", problems);
        // A library the program never loads only makes the download bigger (the game's once carried the tools' charts).
        foreach (var (name, head) in entries)
        {
            var file = name[root.Length..];
            if (file == executable || natives.Contains(file) || BinaryFormats.Of(head) == BinaryFormat.Unknown) continue;
            problems.Add($"{file} is a native library that {program.Name} does not load");
        }
        // Whoever installs it (root into /opt, say), every user must be able to read and run it.
        const UnixFileMode everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        foreach (var (name, mode) in modes)
        {
            var file = name[root.Length..];
            if ((file == executable || natives.Contains(file) || file == target.Raylib) && (mode & everyone) != everyone)
                problems.Add($"{file} is mode {Convert.ToString((int)mode, 8).PadLeft(4, '0')}, not 0755: other users could not load it");
        }
        if (entries.TryGetValue(root + executable, out var main) && BinaryFormats.Of(main) == target.Format)
        {
            // The operator tools are run from a console, so only the game must open without one.
            if (program == ReleaseProgram.Game && target.Format == BinaryFormat.PeX64 && !BinaryFormats.IsWindowedPe(main))
                problems.Add($"the game ({executable}) is a console program: a double-click would open a console beside it");
            if (target.Format == BinaryFormat.MachOArm64 && !BinaryFormats.IsSignedMachO(main))
                problems.Add($"{program.What} ({executable}) carries no code signature: macOS on arm64 refuses to start it");
        }
        if (!entries.TryGetValue(root + Readme, out var readme)) problems.Add($"{Readme} is missing");
        else if (program == ReleaseProgram.Game && !System.Text.Encoding.UTF8.GetString(readme).Contains("progress", StringComparison.OrdinalIgnoreCase))
            problems.Add($"{Readme} does not say where progress is kept");
        if (!entries.TryGetValue(root + Notices, out var notices)) problems.Add($"{Notices} is missing");
        else
        {
            var text = System.Text.Encoding.UTF8.GetString(notices);
            foreach (var library in program.Noticed)
                if (!text.Contains(library, StringComparison.Ordinal)) problems.Add($"{Notices} has no notice for {library}");
            // Every native library that ships is listed with its package, and that package's licence text is there.
            var loaded = program == ReleaseProgram.Game ? natives.Append(target.Raylib) : natives;
            var shipped = loaded.Distinct().Where(f => entries.ContainsKey(root + f)).Order(StringComparer.Ordinal);
            foreach (var library in PackageNotices.Unlicensed(text, shipped))
                problems.Add($"{library} ships with no licence text in {Notices} (no \"{PackageNotices.NativeLine}{library}: PACKAGE\" line, or that package's section is empty)");
        }
        if (!entries.ContainsKey(root + "Resources/EatableItemsData.json")) problems.Add("the game's resources are missing");
        // Every system draws the interface with the typeface the game carries, not one it hopes to find.
        if (program == ReleaseProgram.Game && !entries.ContainsKey(root + Typeface)) problems.Add($"the interface's typeface ({Typeface}) is missing");
        if (program == ReleaseProgram.Game && target == ReleaseTarget.LinuxX64)
        {
            foreach (var file in new[] { "install.sh", "seafloor.6", "share/applications/seafloor.desktop", "share/metainfo/io.github.seafloor.Seafloor.metainfo.xml", "share/icons/hicolor/256x256/apps/seafloor.png" })
                if (!entries.ContainsKey(root + file)) problems.Add($"{file} is missing");
        }
        return problems;
    }

    private static void Binary(Dictionary<string, byte[]> entries, string root, string name, BinaryFormat wanted, string what, List<string> problems)
    {
        if (!entries.TryGetValue(root + name, out var head)) { problems.Add($"{what} ({name}) is missing"); return; }
        var format = BinaryFormats.Of(head);
        if (format != wanted) problems.Add($"{what} ({name}) is {Describe(format)}, not {Describe(wanted)}");
    }

    private static string Describe(BinaryFormat format) => format switch
    {
        BinaryFormat.ElfX64 => "a Linux x86-64 (ELF) binary",
        BinaryFormat.PeX64 => "a Windows x64 (PE) binary",
        BinaryFormat.MachOArm64 => "a macOS arm64 (Mach-O) binary",
        _ => "of no known executable format",
    };

    // Only the first bytes of each file are kept: enough to tell a format, and a big game stays cheap to check.
    private static Dictionary<string, byte[]> Read(string path, bool zip, Dictionary<string, UnixFileMode> modes)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (zip)
        {
            using var archive = ZipFile.OpenRead(path);
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                using var s = entry.Open();
                entries[entry.FullName.Replace('\\', '/')] = Head(s, entry.FullName);
            }
            return entries;
        }
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            var name = entry.Name.StartsWith("./", StringComparison.Ordinal) ? entry.Name[2..] : entry.Name;
            modes[name] = entry.Mode;
            entries[name] = entry.DataStream is null ? [] : Head(entry.DataStream, name);
        }
        return entries;
    }

    private static byte[] Head(Stream s, string name)
    {
        // Texts are read whole (they are small); binaries only as far as their headers.
        var limit = name.EndsWith(".txt", StringComparison.Ordinal) ? 1 << 20 : HeadBytes;
        var buffer = new byte[limit];
        var read = 0;
        while (read < limit)
        {
            var n = s.Read(buffer, read, limit - read);
            if (n == 0) break;
            read += n;
        }
        return buffer[..read];
    }
}
