/*
 * Tests ReleaseArchive.Problems, which lists what is wrong with a release archive, and two
 * commands of the tools' command line. Contents and ToolsContents build a complete set of files
 * for a platform, as a map from name to bytes; a test removes, swaps or adds one entry, Write
 * packs the map into a zip or tar.gz in the instance's own temp folder, and the problems found are
 * compared with the exact messages expected. The unspoilt sets must pass with no problem, since
 * the other tests rely on their one change being the only fault.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using Seafloor.ReleaseTools.Cli;

namespace Seafloor.ReleaseTools.Tests;

/// <summary>Small archives laid out as release/build lays them, with just the headers of real binaries.</summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-archive-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A 64-byte ELF header with only the fields that tell the platform: the magic, class 2 for
    /// 64-bit, and machine 0x3E for x86-64 at byte 18.
    /// </summary>
    private static byte[] Elf()
    {
        var b = new byte[64];
        b[0] = 0x7F; b[1] = (byte)'E'; b[2] = (byte)'L'; b[3] = (byte)'F'; b[4] = 2; b[18] = 0x3E;
        return b;
    }

    /// <summary>
    /// The DOS header's field at 0x3C points to the PE signature at 0x80, and machine 0x8664
    /// follows it, low byte first. The subsystem lies past the 4-byte signature, the 20-byte file
    /// header and 68 bytes of the optional header, at byte 220: 2 is a windowed program, 3 a
    /// console one.
    /// </summary>
    private static byte[] Pe(bool windowed = true)
    {
        var b = new byte[256];
        b[0] = (byte)'M'; b[1] = (byte)'Z'; b[0x3C] = 0x80;
        b[0x80] = (byte)'P'; b[0x81] = (byte)'E'; b[0x84] = 0x64; b[0x85] = 0x86;
        b[0x80 + 4 + 20 + 68] = windowed ? (byte)2 : (byte)3;
        return b;
    }

    /// <summary>
    /// A 64-bit Mach-O header for arm64: the magic, the CPU type at 4 and the number of load
    /// commands at 16. The commands start at byte 32, right after the header.
    /// </summary>
    private static byte[] MachO(bool signed = true)
    {
        var b = new byte[64];
        BitConverter.GetBytes(0xFEEDFACFu).CopyTo(b, 0);
        BitConverter.GetBytes(0x0100000Cu).CopyTo(b, 4);
        BitConverter.GetBytes(2u).CopyTo(b, 16);
        // Load commands: a segment, then the code signature (or a second segment).
        BitConverter.GetBytes(0x19u).CopyTo(b, 32);
        // The command's own size, which leads a reader from byte 32 to the next command at 48.
        BitConverter.GetBytes(16u).CopyTo(b, 36);
        // 0x1D marks a code signature. Unsigned, a second segment takes its place, so the count of
        // two commands stays true.
        BitConverter.GetBytes(signed ? 0x1Du : 0x19u).CopyTo(b, 48);
        BitConverter.GetBytes(16u).CopyTo(b, 52);
        return b;
    }

    /// <summary>
    /// A whole game archive for the target, built anew on each call so a test can change its map
    /// freely. The program and raylib share one byte array, so replace an entry rather than edit
    /// its bytes.
    /// </summary>
    private static Dictionary<string, byte[]> Contents(ReleaseTarget target)
    {
        var binary = target.Format switch { BinaryFormat.ElfX64 => Elf(), BinaryFormat.PeX64 => Pe(), _ => MachO() };
        var files = new Dictionary<string, byte[]>
        {
            [target.Executable] = binary,
            [target.Raylib] = binary,
            [ReleaseArchive.Readme] = Encoding.UTF8.GetBytes("Your progress is kept in ..."),
            [ReleaseArchive.Notices] = NoticesOf("raylib ... .NET ... SQLite ... DejaVu", target.Raylib),
            ["Resources/EatableItemsData.json"] = "{}"u8.ToArray(),
            [ReleaseArchive.Typeface] = [0, 1, 0, 0],
        };
        // Only the Linux archive carries the installer, manual page, desktop entry, metainfo and
        // icon; the other targets pass without them.
        if (target == ReleaseTarget.LinuxX64)
        {
            files["install.sh"] = "#!/bin/sh"u8.ToArray();
            files["seafloor.6"] = ".TH SEAFLOOR 6"u8.ToArray();
            files["share/applications/seafloor.desktop"] = "[Desktop Entry]"u8.ToArray();
            files["share/metainfo/io.github.seafloor.Seafloor.metainfo.xml"] = "<component/>"u8.ToArray();
            files["share/icons/hicolor/256x256/apps/seafloor.png"] = [0x89];
        }
        return files;
    }

    // Notices as the build writes them: the names, each native library with its package, each package's licence text.
    private static byte[] NoticesOf(string names, params string[] natives)
    {
        var text = new StringBuilder(names).AppendLine().AppendLine();
        foreach (var native in natives) text.AppendLine($"  {PackageNotices.NativeLine}{native}: Package.Of.{native} 1.0");
        foreach (var native in natives)
        {
            // Must match what follows the colon in the library's line above, because that is how a
            // library leads to its package's licence section. For libraylib.so both read
            // "Package.Of.libraylib.so 1.0".
            var heading = $"Package.Of.{native} 1.0";
            text.AppendLine().AppendLine(PackageNotices.Separator).AppendLine().AppendLine(heading).AppendLine(new string('-', heading.Length));
            text.AppendLine("Permission is hereby granted, free of charge, ...");
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The counterpart of Contents for the tools: on Windows its binaries are marked as console
    /// programs, the native libraries come from NativeFiles, and there is no typeface and no Linux
    /// install file.
    /// </summary>
    private static Dictionary<string, byte[]> ToolsContents(ReleaseTarget target)
    {
        var binary = target.Format switch { BinaryFormat.ElfX64 => Elf(), BinaryFormat.PeX64 => Pe(windowed: false), _ => MachO() };
        var files = new Dictionary<string, byte[]>
        {
            [ReleaseProgram.Tools.Executable(target)] = binary,
            [ReleaseArchive.Readme] = "seafloor-tools report ..."u8.ToArray(),
            [ReleaseArchive.Notices] = NoticesOf(".NET SQLite SkiaSharp HarfBuzz ScottPlot", [.. ReleaseProgram.Tools.NativeFiles(target)]),
            ["Resources/EatableItemsData.json"] = "{}"u8.ToArray(),
        };
        foreach (var native in ReleaseProgram.Tools.NativeFiles(target)) files[native] = binary;
        return files;
    }

    /// <summary>
    /// Packs the files under one top folder named after the program, version and target, and
    /// returns the archive's path. The program defaults to the game. Modes apply to tar entries
    /// only: a file not named in them gets 0755, and the zip branch ignores them.
    /// </summary>
    private string Write(ReleaseTarget target, Dictionary<string, byte[]> files, ReleaseProgram? program = null, Dictionary<string, UnixFileMode>? modes = null)
    {
        program ??= ReleaseProgram.Game;
        var path = Path.Combine(_folder, program.ArchiveName(target, "9.8.7"));
        var root = $"{program.Name}-9.8.7-{target.Name}/";
        if (target.Zip)
        {
            // Disposed as the method returns, which writes the zip's directory, so the caller gets
            // a finished file.
            using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
            foreach (var (name, data) in files)
            {
                // Closed at the end of each turn, because a zip being created allows one open
                // entry at a time.
                using var s = zip.CreateEntry(root + name).Open();
                s.Write(data);
            }
            return path;
        }
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Fastest);
        // Disposed before the gzip stream and the file, in reverse order of declaration, so the
        // end of the tar still passes through the compressor.
        using var tar = new TarWriter(gzip);
        foreach (var (name, data) in files)
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, root + name)
            {
                DataStream = new MemoryStream(data),
                Mode = modes is not null && modes.TryGetValue(name, out var mode) ? mode : (UnixFileMode)0b111_101_101,
            });
        return path;
    }

    /// <summary>
    /// Gives the targets by name, which the tests turn back into a ReleaseTarget with Parse.
    /// </summary>
    public static TheoryData<string> Targets => new(ReleaseTarget.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void An_archive_with_everything_for_its_platform_passes(string name)
    {
        var target = ReleaseTarget.Parse(name)!;
        Assert.Empty(ReleaseArchive.Problems(Write(target, Contents(target)), target));
    }

    [Theory]
    [InlineData("linux-x64", "win-x64", "the game (seafloor) is a Windows x64 (PE) binary, not a Linux x86-64 (ELF) binary")]
    [InlineData("win-x64", "linux-x64", "the game (seafloor.exe) is a Linux x86-64 (ELF) binary, not a Windows x64 (PE) binary")]
    [InlineData("osx-arm64", "linux-x64", "the game (seafloor) is a Linux x86-64 (ELF) binary, not a macOS arm64 (Mach-O) binary")]
    public void A_game_built_for_another_platform_is_caught(string name, string builtFor, string problem)
    {
        var target = ReleaseTarget.Parse(name)!;
        var other = ReleaseTarget.Parse(builtFor)!;
        var files = Contents(target);
        // Looks the foreign binary up under its own platform's name, since seafloor.exe and
        // seafloor differ, but stores it under the name this target expects.
        files[target.Executable] = Contents(other)[other.Executable];
        // Contains, not Equal, so the test does not depend on what else a foreign binary may set
        // off.
        Assert.Contains(problem, ReleaseArchive.Problems(Write(target, files), target));
    }

    [Theory]
    [InlineData("linux-x64", "libraylib.so", "the raylib library (libraylib.so) is missing")]
    [InlineData("win-x64", "raylib.dll", "the raylib library (raylib.dll) is missing")]
    [InlineData("osx-arm64", "README.txt", "README.txt is missing")]
    [InlineData("win-x64", "THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.txt is missing")]
    [InlineData("linux-x64", "install.sh", "install.sh is missing")]
    [InlineData("linux-x64", "seafloor.6", "seafloor.6 is missing")]
    [InlineData("linux-x64", "share/applications/seafloor.desktop", "share/applications/seafloor.desktop is missing")]
    [InlineData("linux-x64", "share/metainfo/io.github.seafloor.Seafloor.metainfo.xml", "share/metainfo/io.github.seafloor.Seafloor.metainfo.xml is missing")]
    [InlineData("osx-arm64", "Resources/EatableItemsData.json", "the game's resources are missing")]
    [InlineData("win-x64", "Resources/Fonts/DejaVuSans-Bold.ttf", "the interface's typeface (Resources/Fonts/DejaVuSans-Bold.ttf) is missing")]
    public void A_missing_piece_is_named(string name, string missing, string problem)
    {
        var target = ReleaseTarget.Parse(name)!;
        var files = Contents(target);
        files.Remove(missing);
        // Equal allows no follow-on problems: without the notices file no library is also reported
        // as unlicensed, and a library listed in the notices but absent is reported once.
        // Resources count as missing although the typeface still lies under Resources.
        Assert.Equal([problem], ReleaseArchive.Problems(Write(target, files), target));
    }

    // 0744 (what the publish leaves) is unreadable to other users once root installs it in /opt.
    [Theory]
    [InlineData("linux-x64", "game", "libraylib.so", 0b111_100_100)]
    [InlineData("linux-x64", "game", "seafloor", 0b111_000_000)]
    [InlineData("linux-x64", "tools", "libSkiaSharp.so", 0b111_100_100)]
    [InlineData("osx-arm64", "game", "libraylib.dylib", 0b110_100_100)]
    public void A_program_or_native_library_other_users_cannot_load_is_caught(string name, string which, string file, int mode)
    {
        // The modes are written in binary groups of three, so 0b111_100_100 is octal 744 and is
        // printed as 0744. The dylib case, 0644, can be read by everyone and is still reported, so
        // it is not only a missing read permission that counts. The cases name only targets packed
        // as tar, where Write applies modes.
        var target = ReleaseTarget.Parse(name)!;
        var program = which == "game" ? ReleaseProgram.Game : ReleaseProgram.Tools;
        var files = which == "game" ? Contents(target) : ToolsContents(target);
        var path = Write(target, files, program, new Dictionary<string, UnixFileMode> { [file] = (UnixFileMode)mode });
        Assert.Equal([$"{file} is mode {Convert.ToString(mode, 8).PadLeft(4, '0')}, not 0755: other users could not load it"],
            ReleaseArchive.Problems(path, target, program));
    }

    [Fact]
    public void A_windows_game_that_would_open_a_console_and_an_unsigned_mac_game_are_caught()
    {
        var windows = Contents(ReleaseTarget.WinX64);
        // Only the program is changed to a console one; raylib.dll keeps its windowed header.
        windows["seafloor.exe"] = Pe(windowed: false);
        Assert.Equal(["the game (seafloor.exe) is a console program: a double-click would open a console beside it"],
            ReleaseArchive.Problems(Write(ReleaseTarget.WinX64, windows), ReleaseTarget.WinX64));

        var mac = Contents(ReleaseTarget.OsxArm64);
        // Still a valid arm64 binary, so the missing signature is the only thing to report.
        mac["seafloor"] = MachO(signed: false);
        Assert.Equal(["the game (seafloor) carries no code signature: macOS on arm64 refuses to start it"],
            ReleaseArchive.Problems(Write(ReleaseTarget.OsxArm64, mac), ReleaseTarget.OsxArm64));
    }

    [Fact]
    public void Notices_that_leave_out_a_shipped_library_are_caught()
    {
        var target = ReleaseTarget.LinuxX64;
        var files = Contents(target);
        // The names leave out SQLite, while raylib keeps its line and licence section, so only the
        // missing name is reported.
        files[ReleaseArchive.Notices] = NoticesOf("raylib .NET DejaVu", target.Raylib);
        Assert.Equal([$"{ReleaseArchive.Notices} has no notice for SQLite"], ReleaseArchive.Problems(Write(target, files), target));
    }

    // The player's download carries only what the game loads; the charts' libraries go with the tools.
    [Theory]
    [InlineData("linux-x64", "libSkiaSharp.so")]
    [InlineData("win-x64", "libHarfBuzzSharp.dll")]
    [InlineData("win-x64", "e_sqlite3.so")]
    [InlineData("osx-arm64", "libSkiaSharp.dylib")]
    [InlineData("linux-x64", "runtimes/libstray.so.1")]
    public void A_native_library_the_game_does_not_load_is_caught(string name, string library)
    {
        var target = ReleaseTarget.Parse(name)!;
        var files = Contents(target);
        // Takes a binary of the right platform, so the only thing wrong is that the library is
        // there. The cases include a .so in a Windows archive and a versioned name in a subfolder,
        // which must be caught too.
        files[library] = files[target.Raylib];
        // Must not be reported: its name contains the library's name but ends in .txt.
        files[library + ".txt"] = "not a library"u8.ToArray();
        Assert.Equal([$"{library} is a native library that seafloor does not load"], ReleaseArchive.Problems(Write(target, files), target));
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_tools_archive_with_its_program_and_the_chart_libraries_passes(string name)
    {
        var target = ReleaseTarget.Parse(name)!;
        Assert.Empty(ReleaseArchive.Problems(Write(target, ToolsContents(target), ReleaseProgram.Tools), target, ReleaseProgram.Tools));
    }

    [Theory]
    [InlineData("linux-x64", "remove", "libSkiaSharp.so", "a native library it loads (libSkiaSharp.so) is missing")]
    [InlineData("win-x64", "remove", "seafloor-tools.exe", "the tools (seafloor-tools.exe) is missing")]
    [InlineData("linux-x64", "add", "libraylib.so", "libraylib.so is a native library that seafloor-tools does not load")]
    [InlineData("osx-arm64", "remove", "THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.txt is missing")]
    public void A_tools_archive_missing_a_piece_or_carrying_the_game_is_caught(string name, string change, string file, string problem)
    {
        var target = ReleaseTarget.Parse(name)!;
        var files = ToolsContents(target);
        // An added file takes the program's bytes, a binary of the right platform, so it is
        // refused for being there and not for its format.
        if (change == "remove") files.Remove(file);
        else files[file] = files[ReleaseProgram.Tools.Executable(target)];
        Assert.Equal([problem], ReleaseArchive.Problems(Write(target, files, ReleaseProgram.Tools), target, ReleaseProgram.Tools));
    }

    // A native library that ships must be listed with its package, and that package must have its licence text.
    [Theory]
    [InlineData("linux-x64", "unlisted")]
    [InlineData("win-x64", "empty")]
    [InlineData("osx-arm64", "no section")]
    public void A_shipped_native_library_with_no_licence_text_is_caught(string name, string fault)
    {
        var target = ReleaseTarget.Parse(name)!;
        var files = ToolsContents(target);
        // Names differ by platform, such as libSkiaSharp.so, so the library is picked by the part
        // they share.
        var skia = ReleaseProgram.Tools.NativeFiles(target).First(n => n.Contains("Skia", StringComparison.Ordinal));
        var text = Encoding.UTF8.GetString(files[ReleaseArchive.Notices]);
        var heading = $"Package.Of.{skia} 1.0";
        // Each fault breaks another link from library to licence. "unlisted" drops the library's
        // line, trying both line endings because AppendLine uses the platform's; "empty" keeps the
        // heading but removes the text under it; the last renames the section's heading. That one
        // matches the heading only on a line of its own, so the library's line still names the
        // package that no longer has a section.
        text = fault switch
        {
            "unlisted" => text.Replace($"  {PackageNotices.NativeLine}{skia}: {heading}\n", "", StringComparison.Ordinal).Replace($"  {PackageNotices.NativeLine}{skia}: {heading}\r\n", "", StringComparison.Ordinal),
            "empty" => text.Replace($"{heading}{Environment.NewLine}{new string('-', heading.Length)}{Environment.NewLine}Permission is hereby granted, free of charge, ...", $"{heading}{Environment.NewLine}{new string('-', heading.Length)}{Environment.NewLine}", StringComparison.Ordinal),
            _ => text.Replace($"{Environment.NewLine}{heading}{Environment.NewLine}", $"{Environment.NewLine}Another.Package 2.0{Environment.NewLine}", StringComparison.Ordinal),
        };
        // Replace changes nothing when its text is not found, so this makes sure the fault was
        // really put in.
        Assert.NotEqual(Encoding.UTF8.GetString(files[ReleaseArchive.Notices]), text);
        files[ReleaseArchive.Notices] = Encoding.UTF8.GetBytes(text);

        var problem = Assert.Single(ReleaseArchive.Problems(Write(target, files, ReleaseProgram.Tools), target, ReleaseProgram.Tools));

        Assert.StartsWith($"{skia} ships with no licence text in {ReleaseArchive.Notices}", problem);
    }

    [Fact]
    public void The_tools_notices_must_name_the_chart_libraries()
    {
        var target = ReleaseTarget.LinuxX64;
        var files = ToolsContents(target);
        // The names ToolsContents uses, less ScottPlot.
        files[ReleaseArchive.Notices] = NoticesOf(".NET SQLite SkiaSharp HarfBuzz", [.. ReleaseProgram.Tools.NativeFiles(target)]);
        Assert.Equal([$"{ReleaseArchive.Notices} has no notice for ScottPlot"],
            ReleaseArchive.Problems(Write(target, files, ReleaseProgram.Tools), target, ReleaseProgram.Tools));
    }

    [Fact]
    public void A_file_that_is_no_archive_is_one_problem_and_a_failing_check()
    {
        var path = Path.Combine(_folder, "seafloor-1-linux-x64.tar.gz");
        File.WriteAllText(path, "not an archive");
        // An unreadable archive is reported as a problem, not thrown.
        var problems = ReleaseArchive.Problems(path, ReleaseTarget.LinuxX64);
        Assert.Single(problems);

        var stderr = new StringWriter();
        Assert.Equal(ReleaseToolsCommandLine.Failure, ReleaseToolsCommandLine.Run(["check-archive", path, "--target", "linux-x64"], new StringWriter(), stderr));
        // Stack trace lines begin with "   at ", so finding none means the user sees a message and
        // not a dump.
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    [Fact]
    public void The_icons_command_writes_every_size_in_the_theme_layout_and_one_windows_icon()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, ReleaseToolsCommandLine.Run(["icons", "--output", _folder], stdout, new StringWriter()));
        foreach (var size in Seafloor.Content.Art.AppIcon.Sizes)
        {
            var png = File.ReadAllBytes(Path.Combine(_folder, "icons", "hicolor", $"{size}x{size}", "apps", "seafloor.png"));
            // The width lies at byte 16 of a PNG: 8 of signature, 4 of chunk length and 4 of chunk
            // type come first.
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        }
        var ico = File.ReadAllBytes(Path.Combine(_folder, "seafloor.ico"));
        // An icon file's header holds its number of images at byte 4, after two 16-bit fields.
        Assert.Equal(Seafloor.Content.Art.AppIcon.Sizes.Length, BitConverter.ToUInt16(ico, 4));
    }
}
