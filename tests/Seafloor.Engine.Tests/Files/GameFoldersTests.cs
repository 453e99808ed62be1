/*
 * Checks two pure rules of the folder layout: which four folders GameFolders.ForUser picks for a
 * system and its environment, and which names a FileHome pattern matches. Both run on strings
 * alone, with no folder touched.
 */
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

public sealed class GameFoldersTests
{
    /// <summary>
    /// On Windows, data and config share the roaming folder while cache and state are local. On
    /// macOS all four are one folder, and an XDG variable changes nothing.
    /// </summary>
    [Theory]
    // name=value;... of the environment, then the four folders: data | config | cache | state
    [InlineData("linux", "", "/home/ann/.local/share/Seafloor|/home/ann/.config/seafloor|/home/ann/.cache/seafloor|/home/ann/.local/state/seafloor")]
    [InlineData("linux", "XDG_CONFIG_HOME=/c;XDG_CACHE_HOME=/k;XDG_STATE_HOME=/s;XDG_DATA_HOME=/d", "/d/Seafloor|/c/seafloor|/k/seafloor|/s/seafloor")]
    // A relative or blank variable is as if unset.
    [InlineData("linux", "XDG_CONFIG_HOME=conf;XDG_CACHE_HOME= ;XDG_STATE_HOME=./state", "/home/ann/.local/share/Seafloor|/home/ann/.config/seafloor|/home/ann/.cache/seafloor|/home/ann/.local/state/seafloor")]
    [InlineData("windows", "", "/roaming/Seafloor|/roaming/Seafloor|/local/Seafloor/Cache|/local/Seafloor")]
    [InlineData("macos", "XDG_STATE_HOME=/s", "/home/ann/Library/Application Support/Seafloor|/home/ann/Library/Application Support/Seafloor|/home/ann/Library/Application Support/Seafloor|/home/ann/Library/Application Support/Seafloor")]
    public void Each_system_gets_each_kind_of_file_where_it_expects_it(string system, string environment, string expected)
    {
        // An empty string gives no entries, so every lookup returns null, as for an unset
        // variable. "XDG_CACHE_HOME= " gives a value of one space, the blank case.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);

        // Home, roaming and local are passed in, so each system's rows give the same answer on any
        // machine.
        var folders = GameFolders.ForUser(system, name => variables.GetValueOrDefault(name), "/home/ann", "/roaming", "/local");

        Assert.Equal(expected, string.Join('|', folders.Data, folders.Config, folders.Cache, folders.State).Replace('\\', '/'));
    }

    /// <summary>
    /// The star may stand for nothing, so "seafloor.log*" takes "seafloor.log" too. The text around
    /// it is tied to both ends: "monkey-.replay.bak" does not end in ".replay", and
    /// "my-crash-notes" does not begin with "crash-".
    /// </summary>
    [Theory]
    [InlineData("preferences.json", "preferences.json", true)]
    [InlineData("seafloor.log*", "seafloor.log.2", true)]
    [InlineData("seafloor.log*", "seafloor.log", true)]
    [InlineData("monkey-*.replay", "monkey-7.replay", true)]
    [InlineData("monkey-*.replay", "monkey-.replay.bak", false)]
    [InlineData("crash-*", "my-crash-notes", false)]
    public void A_file_home_names_its_files_by_pattern(string pattern, string name, bool matches) =>
        Assert.Equal(matches, new FileHome(pattern, FolderKind.State).Matches(name));
}
