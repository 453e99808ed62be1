/*
 * Checks how PrivateFolder.Shared picks a folder under a shared parent, using real folders, links
 * and file modes on disk. One test lets it create the folder, loosens the mode and asks again; the
 * other occupies the wanted name first and expects a different folder back. xUnit builds a new
 * instance per test case, so the constructor and Dispose give each case its own parent folder and
 * take it away afterwards.
 */
using System.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

/// <summary>A folder of the game's own in a place everyone may write is only used when nobody else can have made or entered it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateFolderTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private readonly string _place = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));

    public PrivateFolderTests() => Directory.CreateDirectory(_place);

    public void Dispose()
    {
        try { Directory.Delete(_place, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_missing_folder_is_made_for_the_owner_alone_and_one_of_ours_left_open_is_closed()
    {
        var made = PrivateFolder.Shared(_place, "seafloor-replay");
        Assert.Equal(Path.Combine(_place, "seafloor-replay"), made);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(made));

        // As an older version left it: open to everyone.
        File.SetUnixFileMode(made, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
        // The same path must come back with its mode narrowed from 0777 to 0700, so a folder this
        // user owns is repaired rather than passed over.
        Assert.Equal(made, PrivateFolder.Shared(_place, "seafloor-replay"));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(made));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("file")]
    [InlineData("someone else's")]
    public void A_name_taken_by_anything_but_our_own_folder_is_left_alone_for_a_fresh_one(string taken)
    {
        var name = Path.Combine(_place, "seafloor-monkey");
        var elsewhere = Path.Combine(_place, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        switch (taken)
        {
            case "link": File.CreateSymbolicLink(name, elsewhere); break;
            case "file": File.WriteAllText(name, "x"); break;
            default:
                if (Environment.UserName != "root") return; // only root can give a folder away (CI runs as root)
                Directory.CreateDirectory(name);
                // With the mode already 0700, the owner is the only thing that marks this folder
                // as foreign once chown has run.
                File.SetUnixFileMode(name, OwnerOnly);
                Assert.Equal(0, Run("chown", "65534", name));
                break;
        }

        var used = PrivateFolder.Shared(_place, "seafloor-monkey");

        // The fresh folder's name extends the taken one, as in "seafloor-monkey-" plus a suffix.
        Assert.StartsWith(name + "-", used);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(used));
        Assert.True(PrivateFolder.Stat(used, out var owner, out _));
        Assert.Equal(PrivateFolder.User, owner);
        // In the link case this would show anything created through the link.
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        // The plain name is still taken, so another call must yield yet another folder, not the
        // previous fallback.
        Assert.NotEqual(used, PrivateFolder.Shared(_place, "seafloor-monkey"));
    }

    private static int Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
