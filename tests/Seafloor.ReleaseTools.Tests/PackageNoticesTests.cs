/*
 * Tests PackageNotices against a small package cache written to the temp folder. The constructor
 * fills the cache and a folder of fallback licence texts, Assets writes the restore's record that
 * names the packages, and each test passes that record's path to Restored and the resulting
 * packages to Write. The cache holds more than the record takes, so a test can tell which of the
 * two is followed. xUnit makes a new instance for each test, so no files are shared between tests,
 * and Dispose removes them.
 */
using Seafloor.ReleaseTools;

namespace Seafloor.ReleaseTools.Tests;

/// <summary>
/// The notices made from a restore's record, on a package cache made for the test: the version
/// restored (not the newest cached), every notice file a package carries, only what ships for the
/// platform, and a package with no licence text refused.
/// </summary>
public sealed class PackageNoticesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "seafloor-tests", "notices-" + Guid.NewGuid().ToString("N"));
    private readonly string _packages;
    private readonly string _texts;

    public PackageNoticesTests()
    {
        _packages = Path.Combine(_root, "packages");
        _texts = Path.Combine(_root, "texts");
        Directory.CreateDirectory(Path.Combine(_texts, "packages"));
        File.WriteAllText(Path.Combine(_texts, "MIT.txt"), "the MIT text");
        File.WriteAllText(Path.Combine(_texts, "packages", "plain.native.txt"), "the game's own text for plain.native");
        Package("drawing.native", "2.0.0", ("LICENSE.txt", "drawing licence 2.0"), ("THIRD-PARTY-NOTICES.txt", "the font library's credit line"), ("Notices/NOTICE.md", "a nested notice"),
            ("runtimes/linux-x64/native/LICENSE.txt", "a binaries' folder is not read"));
        // Newer in the cache than the restore took: never read.
        Package("drawing.native", "9.0.0", ("LICENSE.txt", "drawing licence 9.0"));
        // Carries neither a licence file nor a licence expression, so its text can only come from
        // packages/plain.native.txt in the texts folder.
        Package("plain.native", "1.0.0");
        // Names its licence only by the expression MIT, which has to lead to MIT.txt.
        Package("managed.mit", "3.0.0", nuspec: "MIT");
        Package("other.system.native", "2.0.0", ("LICENSE.txt", "ships nothing on linux"));
        // In the cache for both tests, but met only when Assets is asked to list it in the record.
        Package("no.licence", "1.0.0");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private void Package(string id, string version, params (string Name, string Text)[] files) => Package(id, version, null, files);

    /// <summary>
    /// Writes one package folder; a null nuspec leaves the license element out of the manifest,
    /// while a value becomes its licence expression.
    /// </summary>
    private void Package(string id, string version, string? nuspec, params (string Name, string Text)[] files)
    {
        var folder = Path.Combine(_packages, id, version);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, id + ".nuspec"),
            $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><id>{id}</id>{(nuspec is null ? "" : $"<license type=\"expression\">{nuspec}</license>")}<copyright>© {id} authors</copyright></metadata></package>""");
        foreach (var (name, text) in files)
        {
            // A name may hold folders, as Notices/NOTICE.md does, and WriteAllText does not create
            // them.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllText(Path.Combine(folder, name), text);
        }
    }

    private string Assets(bool withNoLicence = false)
    {
        var path = Path.Combine(_root, "project.assets.json");
        // Both fragments begin with a comma because each follows the last entry of its JSON
        // object; left empty, they keep the JSON valid.
        var noLicence = withNoLicence ? """, "no.licence/1.0.0": { "type": "package", "runtime": { "lib/net8.0/NoLicence.dll": {} } }""" : "";
        var noLicenceLibrary = withNoLicence ? """, "no.licence/1.0.0": { "path": "no.licence/1.0.0" }""" : "";
        // The doubled dollar sign makes single braces plain JSON and double braces the insertions.
        // Backslashes in the packages path are doubled because a Windows path would otherwise be
        // read as JSON escapes.
        File.WriteAllText(path, $$"""
            {
              "targets": {
                "net10.0": {},
                "net10.0/linux-x64": {
                  "drawing.native/2.0.0": { "type": "package", "runtimeTargets": { "runtimes/linux-x64/native/libdrawing.so": { "assetType": "native", "rid": "linux-x64" }, "runtimes/win-x64/native/drawing.dll": { "assetType": "native", "rid": "win-x64" } } },
                  "plain.native/1.0.0": { "type": "package", "native": { "runtimes/linux-x64/native/libplain.so": {} } },
                  "managed.mit/3.0.0": { "type": "package", "runtime": { "lib/net8.0/Managed.dll": {} } },
                  "other.system.native/2.0.0": { "type": "package", "runtime": { "lib/net8.0/_._": {} } },
                  "Microsoft.DotNet.ILCompiler/10.0.0": { "type": "package" },
                  "Seafloor.Engine/1.0.0": { "type": "project" }{{noLicence}}
                }
              },
              "libraries": {
                "drawing.native/2.0.0": { "path": "drawing.native/2.0.0" },
                "plain.native/1.0.0": { "path": "plain.native/1.0.0" },
                "managed.mit/3.0.0": { "path": "managed.mit/3.0.0" },
                "other.system.native/2.0.0": { "path": "other.system.native/2.0.0" },
                "Microsoft.DotNet.ILCompiler/10.0.0": { "path": "microsoft.dotnet.ilcompiler/10.0.0" }{{noLicenceLibrary}}
              },
              "packageFolders": { "{{_packages.Replace("\\", "\\\\", StringComparison.Ordinal)}}/": {} }
            }
            """);
        return path;
    }

    [Fact]
    public void The_notices_hold_every_shipped_package_at_its_restored_version_with_every_notice_file_it_carries()
    {
        // With no packagesRoot given, the cache is found through the record's packageFolders
        // entry.
        var packages = PackageNotices.Restored(Assets(), packagesRoot: null, "linux-x64");
        var (text, problems) = PackageNotices.Write(packages, _texts);

        Assert.Empty(problems);
        // Sorted by id, though the record lists plain.native before managed.mit. The ILCompiler
        // package has no files listed, other.system.native only the _._ placeholder, and
        // Seafloor.Engine is a project, so none of them counts as shipped.
        Assert.Equal(["drawing.native", "managed.mit", "plain.native"], packages.Select(p => p.Id));
        Assert.Contains("drawing licence 2.0", text);
        Assert.DoesNotContain("drawing licence 9.0", text);
        Assert.Contains("the font library's credit line", text);
        Assert.Contains("a nested notice", text);
        Assert.DoesNotContain("a binaries' folder is not read", text);
        Assert.DoesNotContain("ships nothing on linux", text);
        Assert.Contains("the game's own text for plain.native", text);
        Assert.Contains("© managed.mit authors", text);
        Assert.Contains("the MIT text", text);
        Assert.Contains($"{PackageNotices.NativeLine}libdrawing.so: drawing.native 2.0.0", text);
        Assert.Contains($"{PackageNotices.NativeLine}libplain.so: plain.native 1.0.0", text);
        // The record lists this file for win-x64 only, so the linux-x64 notices must leave it out.
        Assert.DoesNotContain("drawing.dll", text);
        Assert.Empty(PackageNotices.Unlicensed(text, ["libdrawing.so", "libplain.so"]));
    }

    [Fact]
    public void A_package_that_ships_with_no_licence_text_is_refused()
    {
        // Assert.Single below also proves that the other shipped packages add no problem of their
        // own.
        var (_, problems) = PackageNotices.Write(PackageNotices.Restored(Assets(withNoLicence: true), null, "linux-x64"), _texts);

        Assert.StartsWith("no.licence 1.0.0 ships with no licence text", Assert.Single(problems));
    }
}
