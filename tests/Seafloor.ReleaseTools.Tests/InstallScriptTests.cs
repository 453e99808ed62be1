/*
 * Runs the real install.sh under /bin/sh against a made-up download and throwaway home folders,
 * then checks exit codes, messages and the files left behind. The constructor builds the download
 * anew for each test case, and homes are made beside it under one scratch folder that disposal
 * deletes. Tests install or uninstall through a shared process runner that hands the script a
 * nearly empty environment. Refusals are checked by listing the home before and after and
 * comparing the two lists. The menu entry is checked by decoding its Exec line the way a desktop
 * menu would and comparing the result with the installed path.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Seafloor.ReleaseTools.Tests;

/// <summary>
/// The Linux installer, run as a player runs it from an unpacked download, into a home folder
/// made for the test: it installs only over what it made, takes out only that, and refuses
/// before copying anything.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// The same list fills the download and drives the check that uninstalling removed the icons,
    /// so a size added here is covered at both ends.
    /// </summary>
    private static readonly string[] Sizes = ["16", "24", "32", "48", "64", "128", "256"];
    /// <summary>
    /// The fresh GUID keeps test cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "seafloor-tests", "install-" + Guid.NewGuid().ToString("N"));
    private readonly string _download;

    public InstallScriptTests()
    {
        // The download as the release archive holds it, with a stand-in for the game.
        _download = Path.Combine(_scratch, "seafloor-1.0-linux-x64");
        Directory.CreateDirectory(Path.Combine(_download, "share", "applications"));
        // The script and the menu entry come from the repository, so the tests exercise the ones
        // that are released; the other files are small texts whose content is easy to recognise
        // after copying.
        File.Copy(Path.Combine(RepoRoot(), "release", "install.sh"), Path.Combine(_download, "install.sh"));
        File.Copy(Path.Combine(RepoRoot(), "release", "seafloor.desktop"), Path.Combine(_download, "share", "applications", "seafloor.desktop"));
        foreach (var s in Sizes)
        {
            var apps = Path.Combine(_download, "share", "icons", "hicolor", $"{s}x{s}", "apps");
            Directory.CreateDirectory(apps);
            // The content names the size, so a test can tell that the 256 icon came from the 256
            // folder and not from another one.
            File.WriteAllText(Path.Combine(apps, "seafloor.png"), "icon " + s);
        }
        Directory.CreateDirectory(Path.Combine(_download, "share", "metainfo"));
        File.WriteAllText(Path.Combine(_download, "share", "metainfo", "io.github.seafloor.Seafloor.metainfo.xml"), "<component/>\n");
        File.WriteAllText(Path.Combine(_download, "seafloor.6"), ".TH SEAFLOOR 6\n");
        var game = Path.Combine(_download, "seafloor");
        // Printing $0 lets a test see by which path the game was started, not only that something
        // ran.
        File.WriteAllText(game, "#!/bin/sh\necho \"the game, started as $0\"\n");
        // The bits are 111 101 101, or 755 in octal: the owner may read, write and run, others may
        // read and run. Without the run bits the installed copy could not be started directly by
        // the menu entry test.
        File.SetUnixFileMode(game, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(_download, "README.txt"), "read me");
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that clean-up does not turn a passing
        // test into a failing one.
        try { Directory.Delete(_scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The name becomes part of every installed path, which is how awkward characters reach the
    /// script and the menu entry.
    /// </summary>
    private string NewHome(string name = "home")
    {
        var home = Path.Combine(_scratch, name);
        Directory.CreateDirectory(home);
        return home;
    }

    /// <summary>
    /// These helpers state where the tests expect each installed item, relative to the home. The
    /// launcher here is a symbolic link to the program inside the Lib folder; the others are
    /// ordinary files or folders.
    /// </summary>
    private static string Bin(string home) => Path.Combine(home, ".local", "bin", "seafloor");
    private static string Entry(string home) => Path.Combine(home, ".local", "share", "applications", "seafloor.desktop");
    private static string Lib(string home) => Path.Combine(home, ".local", "lib", "seafloor");
    private static string Metainfo(string home) => Path.Combine(home, ".local", "share", "metainfo", "io.github.seafloor.Seafloor.metainfo.xml");
    private static string Page(string home) => Path.Combine(home, ".local", "share", "man", "man6", "seafloor.6");
    private static string Icon(string home, string size) => Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "seafloor.png");

    /// <summary>
    /// The names hold characters that mean something to a shell, to a desktop entry's quoting, or
    /// to its % field codes. Each has to come through the installer as plain text.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with & and |")]
    [InlineData("with \\ and \"")]
    [InlineData("with $HOME and `id`")]
    [InlineData("with 100% and ;")]
    [InlineData("with 'quotes' and spaces")]
    public void The_menu_entry_starts_the_installed_game_whatever_the_home_folder_is_called(string name)
    {
        var home = NewHome(name);

        var (code, _, err) = Install(home);

        Assert.True(code == 0, err);
        // Single fails on no Exec line as well as on two, so the entry must hold exactly one.
        var exec = Assert.Single(File.ReadAllLines(Entry(home)), l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The whole path must decode to one argument. For a home called "with 100% and ;" the
        // entry has to hold 100%% inside double quotes; unquoted, the spaces would split it and
        // the semicolon would be refused.
        Assert.Equal([Path.Combine(Lib(home), "seafloor")], DesktopEntryExec(exec["Exec=".Length..]));
        // What the menu would start is the game the installer put there.
        Assert.Contains("the game, started as " + Path.Combine(Lib(home), "seafloor"), Run(Path.Combine(Lib(home), "seafloor"), home, []).Out);
        Assert.Equal(Path.Combine(Lib(home), "seafloor"), new FileInfo(Bin(home)).LinkTarget);
        Assert.Equal("icon 256", File.ReadAllText(Icon(home, "256")));
        Assert.True(File.Exists(Path.Combine(Lib(home), "README.txt")));
        Assert.Equal("<component/>\n", File.ReadAllText(Metainfo(home)));
        Assert.Equal(".TH SEAFLOOR 6\n", File.ReadAllText(Page(home)));
    }

    [Fact]
    public void Installing_again_replaces_its_own_files_and_uninstalling_takes_out_only_those()
    {
        var home = NewHome();
        var appsFolder = Path.GetDirectoryName(Entry(home))!;
        Directory.CreateDirectory(appsFolder);
        // Another program's entry in the same folder shows that uninstalling works file by file
        // and does not clear the shared folder.
        var neighbour = Path.Combine(appsFolder, "other-game.desktop");
        File.WriteAllText(neighbour, "[Desktop Entry]\nName=Other\n");

        Assert.Equal(0, Install(home).Code);
        // Changing the download between the two installs proves that the second one really copied,
        // and did not merely succeed over the old files.
        File.WriteAllText(Path.Combine(_download, "README.txt"), "read me, newer");
        var again = Install(home);
        Assert.True(again.Code == 0, again.Err);
        Assert.Equal("read me, newer", File.ReadAllText(Path.Combine(Lib(home), "README.txt")));

        var (code, output, err) = Install(home, "--uninstall");

        Assert.True(code == 0, err);
        // File.Exists follows links and answers false for one whose target is gone, which a
        // leftover launcher would be once the Lib folder is removed. LinkTarget looks at the link
        // itself and catches that case.
        Assert.False(File.Exists(Bin(home)) || new FileInfo(Bin(home)).LinkTarget is not null);
        Assert.False(File.Exists(Entry(home)));
        Assert.False(Directory.Exists(Lib(home)));
        Assert.All(Sizes, s => Assert.False(File.Exists(Icon(home, s))));
        Assert.False(File.Exists(Metainfo(home)));
        Assert.False(File.Exists(Page(home)));
        Assert.True(File.Exists(neighbour));
        Assert.Contains($"your progress stays in {home}/.local/share/Seafloor", output);
    }

    [Theory]
    [InlineData("launcher")]
    [InlineData("entry")]
    [InlineData("icon")]
    [InlineData("lib")]
    [InlineData("metainfo")]
    [InlineData("page")]
    public void A_players_own_file_in_the_way_stops_the_install_before_anything_is_copied(string which)
    {
        var home = NewHome();
        // Each case puts one foreign file exactly where the installer would write. The "lib" case
        // falls to the default arm and places it inside the program folder.
        var own = which switch
        {
            "launcher" => Bin(home),
            "entry" => Entry(home),
            "icon" => Icon(home, "48"),
            "metainfo" => Metainfo(home),
            "page" => Page(home),
            _ => Path.Combine(Lib(home), "seafloor"),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.WriteAllText(own, "the player's own");
        // Taken after the player's file is in place, so the later comparison covers that file's
        // content as well as anything newly created.
        var before = Snapshot(home);

        var (code, output, err) = Install(home);

        Assert.Equal(1, code);
        Assert.Empty(output);
        // Exactly one non-empty line is allowed on the error stream, so a stray message from a
        // command inside the script fails the test too.
        Assert.Contains("install.sh: ", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("move it away to install", err);
        Assert.Equal(before, Snapshot(home));
    }

    [Fact]
    public void Uninstalling_keeps_a_file_the_player_changed_or_put_there_since()
    {
        var home = NewHome();
        Assert.Equal(0, Install(home).Code);
        File.WriteAllText(Entry(home), "[Desktop Entry]\nName=My own Seafloor\n");
        // The launcher is a link, and writing to its path would go through it into the installed
        // game. Deleting it first makes the new launcher a separate file of the player's own.
        File.Delete(Bin(home));
        File.WriteAllText(Bin(home), "#!/bin/sh\necho mine\n");

        var (code, output, err) = Install(home, "--uninstall");

        Assert.True(code == 0, err);
        Assert.Equal("[Desktop Entry]\nName=My own Seafloor\n", File.ReadAllText(Entry(home)));
        Assert.Equal("#!/bin/sh\necho mine\n", File.ReadAllText(Bin(home)));
        // Keeping the two changed files must not stop the rest from being taken out.
        Assert.False(Directory.Exists(Lib(home)));
        Assert.False(File.Exists(Icon(home, "16")));
        // The player is told which file was kept, by its full path.
        Assert.Contains(Entry(home), output);
    }

    [Fact]
    public void Uninstalling_what_this_installer_never_installed_removes_nothing()
    {
        var home = NewHome();
        // Files sit at the installer's own paths but no install has run here, so a matching name
        // alone must not be enough for removal.
        Directory.CreateDirectory(Lib(home));
        File.WriteAllText(Path.Combine(Lib(home), "seafloor"), "someone else's");
        Directory.CreateDirectory(Path.GetDirectoryName(Bin(home))!);
        File.WriteAllText(Bin(home), "someone else's");
        var before = Snapshot(home);

        var (code, _, err) = Install(home, "--uninstall");

        Assert.Equal(1, code);
        Assert.Contains("nothing taken out", err);
        Assert.Equal(before, Snapshot(home));
    }

    [Fact]
    public void A_dangling_applications_link_fails_cleanly_before_copying()
    {
        var home = NewHome();
        var share = Path.Combine(home, ".local", "share");
        Directory.CreateDirectory(share);
        // The target is never created, so the link dangles. Snapshot records it as path and
        // target, which also shows whether the script replaced it.
        File.CreateSymbolicLink(Path.Combine(share, "applications"), Path.Combine(home, "gone"));
        var before = Snapshot(home);

        var (code, _, err) = Install(home);

        Assert.Equal(1, code);
        Assert.Contains($"{share}/applications is a link to nothing", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(before, Snapshot(home));
    }

    [Theory]
    [InlineData(null, "install.sh: HOME is not set")]
    [InlineData("", "install.sh: HOME is not set")]
    [InlineData("relative/home", "install.sh: HOME (relative/home) is not an absolute path")]
    public void A_home_that_names_no_folder_is_one_clear_line(string? home, string line)
    {
        // Run is called directly because a null home must leave HOME unset, which differs from the
        // empty value in the second case.
        var (code, output, err) = Run("/bin/sh", home, [Path.Combine(_download, "install.sh")]);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith(line, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("relative/data")]
    [InlineData("")]
    public void The_uninstall_names_the_data_folder_the_game_really_uses(string xdgDataHome)
    {
        var home = NewHome();
        // The install runs without XDG_DATA_HOME; only the uninstall sees the odd value, so only
        // its message is under test.
        Assert.Equal(0, Install(home).Code);

        var (code, output, _) = Run("/bin/sh", home, [Path.Combine(_download, "install.sh"), "--uninstall"], ("XDG_DATA_HOME", xdgDataHome));

        Assert.Equal(0, code);
        // The closing bracket pins the end of the path, so a longer folder name would not match.
        // Both a relative and an empty value must lead to the default folder under the home.
        Assert.Contains($"your progress stays in {home}/.local/share/Seafloor)", output);
        Assert.DoesNotContain("relative", output);
    }

    // How a menu reads an Exec value: the text escapes of a desktop entry first, then its quoting.
    private static List<string> DesktopEntryExec(string value)
    {
        // The first pass undoes the file's text escapes, the second the quoting, and the order
        // matters. A literal dollar sign stands in the file as two backslashes and a dollar: the
        // first pass leaves one backslash and the dollar, the second leaves the dollar alone.
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                i++;
                // An escape without a letter of its own, such as a doubled backslash, yields the
                // character after the backslash.
                text.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => value[i] });
            }
            else
            {
                text.Append(value[i]);
            }
        }
        var args = new List<string>();
        var arg = new System.Text.StringBuilder();
        var quoted = false;
        var line = text.ToString();
        // The order of the branches matters: the doubled % and the backslash escapes are tried
        // before the plain quoted characters, which would otherwise take them as they stand.
        // Malformed input throws, so a badly written entry fails the test instead of being read
        // leniently.
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            // A literal % is written %% inside quotes too: menus expand field codes after unquoting.
            if (c == '%' && i + 1 < line.Length && line[i + 1] == '%') { arg.Append('%'); i++; }
            else if (quoted && c == '\\' && i + 1 < line.Length && "\"`$\\".Contains(line[i + 1])) arg.Append(line[++i]);
            else if (quoted && c == '"') quoted = false;
            else if (quoted && c == '%') throw new FormatException($"a lone % in {value}");
            else if (quoted) arg.Append(c);
            else if (c == '"') quoted = true;
            else if (c == ' ') { if (arg.Length > 0) { args.Add(arg.ToString()); arg.Clear(); } }
            else if ("\"'\\><~|&;$*?#()`".Contains(c)) throw new FormatException($"'{c}' outside quotes in {value}");
            else arg.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in {value}");
        // Arguments are stored when an unquoted space is met, so the last one has to be added
        // after the loop.
        if (arg.Length > 0) args.Add(arg.ToString());
        return args;
    }

    /// <summary>
    /// The script is passed to /bin/sh as an argument, so it needs no run permission of its own.
    /// </summary>
    private (int Code, string Out, string Err) Install(string home, params string[] args) =>
        Run("/bin/sh", home, [Path.Combine(_download, "install.sh"), .. args]);

    private (int Code, string Out, string Err) Run(string program, string? home, string[] args, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _scratch,
        };
        // Going through ArgumentList hands over each argument whole, with no quoting to get wrong
        // when a path holds spaces or quotes.
        foreach (var a in args) start.ArgumentList.Add(a);
        // A player's own environment, nothing of the test machine's: no XDG folders of its own.
        start.Environment.Clear();
        // With the environment cleared, the script needs a PATH to find ordinary system commands.
        start.Environment["PATH"] = "/usr/bin:/bin";
        if (home is not null) start.Environment["HOME"] = home;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left until after the wait, a
        // full pipe could block the child and the wait would run into its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the installer did not end");
        return (process.ExitCode, output.Result, error.Result);
    }

    // Every path under a home with what it holds, links as links.
    private static List<string> Snapshot(string home) =>
        Directory.EnumerateFileSystemEntries(home, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .Select(p => new FileInfo(p) is { LinkTarget: { } t } ? $"{p} -> {t}" : File.Exists(p) ? $"{p}: {File.ReadAllText(p)}" : p + "/")
            .ToList();

    private static string RepoRoot()
    {
        // The search climbs from the test's output folder to the first folder holding
        // Seafloor.slnx; above the file system's root Parent is null, which ends the loop and
        // leads to the exception.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Seafloor.slnx"))) repo = repo.Parent;
        return repo?.FullName ?? throw new InvalidOperationException("the repository is not above the test's folder");
    }
}
