/*
 * Runs the program headless and checks its exit code, its messages and the files it leaves. Most
 * tests call ProgramRun.Once, which stays in the test process; those that depend on environment
 * variables or the starting folder launch a separate process, because both are shared by a whole
 * process. Across the data folder tests, a path refused as an argument gives 2, and a folder that
 * fails later gives 1.
 */
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_stops_at_its_game_time_limit_and_prints_a_summary()
    {
        var (code, stdout, _) = ProgramRun.Once("--headless", "--max-seconds", "2", "--data-dir", ProgramRun.NewFolder(), "--seed", "3");
        Assert.Equal(0, code);
        Assert.Contains("\"gameSeconds\":2", stdout);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--max-seconds", "-1")]
    [InlineData("--max-seconds", "soon")]
    [InlineData("--seed", "x")]
    [InlineData("--monkey", "--autoplay")]
    [InlineData("--replay", "/nonexistent/run.replay")]
    [InlineData("--record", "/")]
    [InlineData("--record", "/nonexistent/folder/run.replay")]
    [InlineData("--replay", "/etc/hostname", "--monkey")]
    public void Bad_arguments_give_one_clear_line_and_exit_code_2(params string[] args)
    {
        var (code, stdout, stderr) = ProgramRun.Once(args);
        // The number is written out instead of using the constant, so changing the constant's
        // value breaks this test.
        Assert.Equal(2, code);
        Assert.StartsWith("seafloor: ", stderr);
        // Lines of a .NET stack trace begin this way, so this rules out an unhandled exception's
        // dump.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(string.Empty, stdout);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused()
    {
        // GetTempFileName creates the file, so the path exists and is not a folder.
        var file = Path.GetTempFileName();
        var (code, _, stderr) = ProgramRun.Once("--headless", "--data-dir", file);
        Assert.Equal(2, code);
        Assert.Contains("is a file", stderr);
    }

    [Fact]
    public void A_data_folder_that_is_a_link_to_nowhere_is_refused_as_a_link()
    {
        var scratch = ProgramRun.NewFolder();
        Directory.CreateDirectory(scratch);
        var link = Path.Combine(scratch, "saves");
        // The target is never created, so the link exists but leads nowhere. The message must
        // speak of a link, since calling it a file would mislead the user.
        File.CreateSymbolicLink(link, Path.Combine(scratch, "removed"));
        var (code, _, stderr) = ProgramRun.Once("--headless", "--data-dir", link, "--max-seconds", "1");
        Assert.Equal(2, code);
        Assert.Contains($"--data-dir {link} is a link that leads to no folder this user can open", stderr);
        Assert.DoesNotContain("is a file", stderr);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_one_line_naming_the_folder()
    {
        // Nothing can be made beneath a plain file, for root too; and the attempt stays in the test's own folder.
        var scratch = ProgramRun.NewFolder();
        Directory.CreateDirectory(scratch);
        File.WriteAllText(Path.Combine(scratch, "blocker"), "in the way");
        var folder = Path.Combine(scratch, "blocker", "no-such-folder");
        var (code, _, stderr) = ProgramRun.Once("--headless", "--data-dir", folder, "--max-seconds", "1");
        // The path given is not itself a file, so it passes the check that gives 2 and fails only
        // when the folder is made.
        Assert.Equal(1, code);
        Assert.Contains($"Data folder {folder} cannot be created", stderr);
        // The message includes the path, so the folder names chosen above must not contain this
        // word either.
        Assert.DoesNotContain("file", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_home_not_made_yet_gets_the_folders_and_the_folder_started_from_gets_nothing()
    {
        var scratch = ProgramRun.NewFolder();
        var startedFrom = Path.Combine(scratch, "started-from");
        Directory.CreateDirectory(startedFrom);
        var home = Path.Combine(scratch, "home");
        var environment = new Dictionary<string, string> { ["HOME"] = home };
        // ProgramRun points these variables at a temporary folder, then applies the caller's
        // values over them. The empty values undo that, so the program falls back to its defaults
        // under HOME.
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" }) environment[name] = "";

        var (code, _, stderr) = ProgramRun.InProcessOfItsOwnIn(startedFrom, environment, "--headless", "--max-seconds", "1");

        Assert.True(code == 0, stderr);
        // A path wrongly resolved against the working directory would leave an entry here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedFrom));
        Assert.True(File.Exists(Path.Combine(home, ".config", "seafloor", "preferences.json")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "state", "seafloor", "seafloor.log")));
    }

    [Fact]
    public void A_default_data_folder_that_is_a_file_is_one_line_and_a_failure()
    {
        var home = ProgramRun.NewFolder();
        Directory.CreateDirectory(home);
        // The file takes the name of the default data folder under XDG_DATA_HOME. No --data-dir is
        // given, so this is a failure with 1, not a usage error.
        File.WriteAllText(Path.Combine(home, "Seafloor"), "not a folder");
        var (code, _, stderr) = ProgramRun.InProcessOfItsOwn(new Dictionary<string, string> { ["XDG_DATA_HOME"] = home }, "--headless", "--max-seconds", "1");
        Assert.Equal(1, code);
        Assert.Contains("is a file, not a folder", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }
}
