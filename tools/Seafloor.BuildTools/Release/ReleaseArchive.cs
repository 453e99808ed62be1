/*
 * Reads an archive into a map from entry name to the file's leading bytes, then runs its checks
 * against that map and gathers the failures as text for the operator. Problems drives the work:
 * Read unpacks a zip or a gzip'd tar, Head limits what is kept of each file, and BinaryFormats
 * judges the executables. An unreadable archive, or one without a single top folder, ends the
 * check early, since the later lookups all depend on that folder's name. Other failures are
 * collected together, so one run can report several.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Seafloor.BuildTools.Release;

/// <summary>
/// Checks what a release archive holds: the game for its platform in the right executable
/// format, the native raylib library for that platform, the player's README, the licence
/// notices and the game's resources (and for Linux the desktop entry, icons and installer).
/// </summary>
public static class ReleaseArchive
{
    public const string Readme = "README.txt";
    public const string Notices = "THIRD-PARTY-NOTICES.txt";
    /// <summary>
    /// The checks on executables see no further than this, so the PE subsystem field and the Mach-O
    /// signature command have to lie within the first 64 KiB to be found.
    /// </summary>
    private const int HeadBytes = 64 * 1024;

    /// <summary>What the notices must name: every library that ships inside the archive.</summary>
    public static readonly string[] NoticedLibraries = ["raylib", ".NET", "SQLite", "SkiaSharp", "HarfBuzz"];

    /// <summary>Every problem with the archive at <paramref name="path"/>; none means it is fit to ship.</summary>
    public static IReadOnlyList<string> Problems(string path, ReleaseTarget target)
    {
        Dictionary<string, byte[]> entries;
        try
        {
            entries = Read(path, target.Zip);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            return [$"{path} cannot be read as a {(target.Zip ? "zip" : "gzip'd tar")} archive: {e.Message}"];
        }
        var problems = new List<string>();
        // The text before the first slash is the top folder. A file lying outside any folder
        // counts as a root of its own, and an empty archive gives no roots, so both fail the test
        // for exactly one.
        var roots = entries.Keys.Select(k => k.Split('/')[0]).Distinct().ToArray();
        if (roots.Length != 1)
        {
            problems.Add($"the archive should hold one folder, not {string.Join(", ", roots)}");
            return problems;
        }
        var root = roots[0] + "/";

        Binary(entries, root, target.Executable, target.Format, "the game", problems);
        Binary(entries, root, target.Raylib, target.Format, "the raylib library", problems);
        // These further checks run only when the format is right; a missing or wrong binary has
        // already been reported by Binary.
        if (entries.TryGetValue(root + target.Executable, out var game) && BinaryFormats.Of(game) == target.Format)
        {
            if (target.Format == BinaryFormat.PeX64 && !BinaryFormats.IsWindowedPe(game))
                problems.Add($"the game ({target.Executable}) is a console program: a double-click would open a console beside it");
            if (target.Format == BinaryFormat.MachOArm64 && !BinaryFormats.IsSignedMachO(game))
                problems.Add($"the game ({target.Executable}) carries no code signature: macOS on arm64 refuses to start it");
        }
        if (!entries.TryGetValue(root + Readme, out var readme)) problems.Add($"{Readme} is missing");
        else if (!System.Text.Encoding.UTF8.GetString(readme).Contains("progress", StringComparison.OrdinalIgnoreCase))
            problems.Add($"{Readme} does not say where progress is kept");
        if (!entries.TryGetValue(root + Notices, out var notices)) problems.Add($"{Notices} is missing");
        else
        {
            // Library names must match in exact case, unlike the word looked for in the README.
            var text = System.Text.Encoding.UTF8.GetString(notices);
            foreach (var library in NoticedLibraries)
                if (!text.Contains(library, StringComparison.Ordinal)) problems.Add($"{Notices} has no notice for {library}");
        }
        if (!entries.ContainsKey(root + "Resources/EatableItemsData.json")) problems.Add("the game's resources are missing");
        // Records compare by value, so a target equal to LinuxX64 in every property also gets
        // these checks.
        if (target == ReleaseTarget.LinuxX64)
        {
            foreach (var file in new[] { "install.sh", "share/applications/seafloor.desktop", "share/icons/hicolor/256x256/apps/seafloor.png" })
                if (!entries.ContainsKey(root + file)) problems.Add($"{file} is missing");
        }
        return problems;
    }

    private static void Binary(Dictionary<string, byte[]> entries, string root, string name, BinaryFormat wanted, string what, List<string> problems)
    {
        // Returning here keeps a missing file from also being reported as one of an unknown
        // format.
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
    private static Dictionary<string, byte[]> Read(string path, bool zip)
    {
        // Names are matched in exact case, and a later entry with the same name replaces an
        // earlier one.
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (zip)
        {
            using var archive = ZipFile.OpenRead(path);
            foreach (var entry in archive.Entries)
            {
                // A zip marks a folder by a trailing slash; it has no contents to check.
                if (entry.FullName.EndsWith('/')) continue;
                using var s = entry.Open();
                // Backslashes become slashes so that the root split and the lookups work on one
                // form of name.
                entries[entry.FullName.Replace('\\', '/')] = Head(s, entry.FullName);
            }
            return entries;
        }
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            // Folders, links and other special entries are passed over, so a link standing in for
            // a required file is reported as missing.
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            // Without this, "./seafloor/README.txt" would give "." as the root and the lookups
            // below it would fail.
            var name = entry.Name.StartsWith("./", StringComparison.Ordinal) ? entry.Name[2..] : entry.Name;
            // An empty file has no data stream and is stored as zero bytes, so it still counts as
            // present. The data is read here, before the reader moves on to the next entry.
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
        // A decompressing stream may return fewer bytes than asked for, so reading goes on until
        // the limit or the end of the file.
        while (read < limit)
        {
            var n = s.Read(buffer, read, limit - read);
            if (n == 0) break;
            read += n;
        }
        // Short files give a shorter array without padding, which lets the length checks in
        // BinaryFormats work on real bytes.
        return buffer[..read];
    }
}
