/*
 * Checks which folder DataFolder.DefaultPath picks for each system. The environment lookup, home
 * and application data folder are passed in, so the results do not hang on the machine's own
 * settings.
 */
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("linux", null, "/home/ann/.local/share/Seafloor")]
    [InlineData("linux", "/data/ann", "/data/ann/Seafloor")]
    [InlineData("linux", "relative/dir", "/home/ann/.local/share/Seafloor")]
    [InlineData("linux", "  ", "/home/ann/.local/share/Seafloor")]
    [InlineData("macos", "/data/ann", "/home/ann/Library/Application Support/Seafloor")]
    [InlineData("windows", null, "/appdata/Seafloor")]
    public void Each_system_keeps_the_game_where_its_programs_keep_their_files(string system, string? xdg, string expected)
    {
        // XDG_DATA_HOME counts on linux and when it is an absolute path; a relative or blank value
        // gives the home default. Backslashes are evened out for runs on Windows.
        var path = DataFolder.DefaultPath(system, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/appdata");
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void Windows_without_an_application_data_folder_falls_back_to_the_home_folder()
    {
        var path = DataFolder.DefaultPath("windows", _ => null, "/home/ann", "");
        Assert.Equal("/home/ann/.local/share/Seafloor", path.Replace('\\', '/'));
    }
}
