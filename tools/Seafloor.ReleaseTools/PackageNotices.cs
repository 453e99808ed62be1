using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Seafloor.ReleaseTools;

/// <summary>
/// The licence notices of every package a publish ships, read from the restore's own record of
/// what it resolved (project.assets.json): each package at the version restored, from its own
/// folder in the package cache. A package's notices are every licence and notice file it carries
/// (LICENSE, NOTICE, THIRD-PARTY-NOTICES, COPYING, anywhere in it outside its binaries' folders),
/// then the game's own text for it when one is kept (release/notices/packages/ID.txt); one with
/// neither gets the text of the licence its manifest names (release/notices/EXPRESSION.txt). A
/// package left with no licence text at all is a problem: the release does not ship without it.
/// Each native library of the download is listed with the package it came from.
/// </summary>
public static class PackageNotices
{
    public const string NativeLine = "native library ";
    public const string Separator = "================================================================================";

    // Packages that build the program but do not ship in it: the compilers and the trimmer.
    private static readonly string[] BuildOnly = ["Microsoft.DotNet.ILCompiler", "Microsoft.NET.ILLink.Tasks", "runtime.*.Microsoft.DotNet.ILCompiler"];

    // The folders of a package that hold its binaries, not its notices.
    private static readonly string[] BinaryFolders = ["lib", "ref", "runtimes", "build", "buildTransitive", "analyzers", "tools", "contentFiles"];

    /// <summary>A package that ships, and where the restore found it.</summary>
    public sealed record Package(string Id, string Version, string Folder, IReadOnlyList<string> Natives);

    /// <summary>The packages that ship in the publish for <paramref name="rid"/>, by id.</summary>
    /// <exception cref="InvalidDataException">The file is not a restore's record, or has no target for the platform.</exception>
    /// <param name="packagesRoot">The package cache; null: the one the restore itself used.</param>
    public static IReadOnlyList<Package> Restored(string assetsPath, string? packagesRoot, string rid)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(assetsPath));
        var root = document.RootElement;
        packagesRoot ??= root.TryGetProperty("packageFolders", out var folders) && folders.ValueKind == JsonValueKind.Object
            ? folders.EnumerateObject().Select(f => f.Name).FirstOrDefault()
            : null;
        if (packagesRoot is null) throw new InvalidDataException($"{assetsPath} names no package folder");
        if (!root.TryGetProperty("targets", out var targets) || !root.TryGetProperty("libraries", out var libraries))
            throw new InvalidDataException($"{assetsPath} is not a restore's project.assets.json");
        var target = targets.EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{assetsPath} has no restore for {rid}");
        var packages = new List<Package>();
        foreach (var entry in target.Value.EnumerateObject())
        {
            if (!entry.Value.TryGetProperty("type", out var type) || type.GetString() != "package") continue;
            var slash = entry.Name.IndexOf('/', StringComparison.Ordinal);
            var id = entry.Name[..slash];
            var version = entry.Name[(slash + 1)..];
            if (BuildOnly.Any(b => Matches(b, id))) continue;
            var natives = new List<string>();
            if (entry.Value.TryGetProperty("native", out var native))
                natives.AddRange(native.EnumerateObject().Select(n => n.Name));
            if (entry.Value.TryGetProperty("runtimeTargets", out var runtimeTargets))
                foreach (var r in runtimeTargets.EnumerateObject())
                    if (r.Value.TryGetProperty("assetType", out var asset) && asset.GetString() == "native"
                        && r.Value.TryGetProperty("rid", out var assetRid) && assetRid.GetString() == rid)
                        natives.Add(r.Name);
            natives.RemoveAll(n => n.EndsWith("/_._", StringComparison.Ordinal));
            // A package with nothing for this platform (another system's native assets, a package
            // of references only) puts no file in the download.
            var code = entry.Value.TryGetProperty("runtime", out var runtime) && runtime.EnumerateObject().Any(r => !r.Name.EndsWith("/_._", StringComparison.Ordinal));
            if (!code && natives.Count == 0) continue;
            var path = libraries.TryGetProperty(entry.Name, out var library) && library.TryGetProperty("path", out var p) ? p.GetString() : null;
            if (path is null || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
                throw new InvalidDataException($"{assetsPath} names no package folder for {entry.Name}");
            packages.Add(new Package(id, version, Path.Combine(packagesRoot, path),
                natives.Where(n => !n.EndsWith("/_._", StringComparison.Ordinal)).Select(n => n[(n.LastIndexOf('/') + 1)..]).Distinct().Order(StringComparer.Ordinal).ToList()));
        }
        return packages.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>The notices of <paramref name="packages"/>, with the problems (a package with no licence text).</summary>
    public static (string Text, IReadOnlyList<string> Problems) Write(IReadOnlyList<Package> packages, string textsFolder)
    {
        var problems = new List<string>();
        var text = new StringBuilder();
        var sections = new List<(Package Package, string Licence, string Body)>();
        var templates = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var package in packages)
        {
            var (licence, body) = NoticesOf(package, textsFolder, templates);
            if (body.Length == 0) problems.Add($"{package.Id} {package.Version} ships with no licence text (none in {package.Folder}, nor {Path.Combine(textsFolder, "packages", package.Id.ToLowerInvariant() + ".txt")})");
            sections.Add((package, licence, body));
        }
        text.AppendLine("The packages that ship, as the restore resolved them:");
        foreach (var (package, licence, _) in sections) text.AppendLine($"  {package.Id} {package.Version}{(licence.Length > 0 ? " - " + licence : "")}");
        text.AppendLine();
        text.AppendLine("The native libraries of this download and the package each comes from:");
        foreach (var package in packages)
            foreach (var native in package.Natives)
                text.AppendLine($"  {NativeLine}{native}: {package.Id} {package.Version}");
        foreach (var (package, _, body) in sections)
        {
            text.AppendLine().AppendLine(Separator).AppendLine();
            var heading = $"{package.Id} {package.Version}";
            text.AppendLine(heading).AppendLine(new string('-', heading.Length));
            text.AppendLine(body.TrimEnd());
        }
        return (text.ToString(), problems);
    }

    // TEMPLATES: the texts already written out (a licence by its name, a file by its content), with where.
    private static (string Licence, string Body) NoticesOf(Package package, string textsFolder, Dictionary<string, string> templates)
    {
        var body = new StringBuilder();
        var (licence, copyright) = Manifest(package);
        var bundled = false;
        foreach (var file in NoticeFiles(package.Folder))
        {
            var name = Path.GetRelativePath(package.Folder, file).Replace('\\', '/');
            var content = File.ReadAllText(file).TrimEnd();
            bundled = true;
            // The same file in several packages of one family is written out once.
            if (templates.TryGetValue(content, out var written))
            {
                body.AppendLine($"({name} in the package: the same text as {written} above)").AppendLine();
                continue;
            }
            templates[content] = $"{name} of {package.Id} {package.Version}";
            body.AppendLine($"({name} in the package)");
            body.AppendLine(content).AppendLine();
        }
        var own = Path.Combine(textsFolder, "packages", package.Id.ToLowerInvariant() + ".txt");
        if (File.Exists(own)) body.AppendLine(File.ReadAllText(own).TrimEnd()).AppendLine();
        // A package that carries no licence of its own is under the one its manifest names.
        if (!bundled && licence.Length > 0 && File.Exists(Path.Combine(textsFolder, licence + ".txt")))
        {
            if (copyright.Length > 0) body.AppendLine(copyright);
            if (templates.TryGetValue(licence, out var under))
            {
                body.AppendLine($"Licensed under the {licence} license; its text is under {under} above.");
            }
            else
            {
                body.AppendLine($"Licensed under the {licence} license:").AppendLine();
                body.AppendLine(File.ReadAllText(Path.Combine(textsFolder, licence + ".txt")).TrimEnd());
                templates[licence] = $"{package.Id} {package.Version}";
            }
        }
        return (licence, body.ToString());
    }

    // The licence expression and the copyright line the package's manifest gives.
    private static (string Licence, string Copyright) Manifest(Package package)
    {
        var nuspec = Directory.Exists(package.Folder) ? Directory.EnumerateFiles(package.Folder, "*.nuspec").FirstOrDefault() : null;
        if (nuspec is null) return ("", "");
        try
        {
            var metadata = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
            var licence = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "license" && (string?)e.Attribute("type") == "expression")?.Value.Trim() ?? "";
            var copyright = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "copyright")?.Value.Trim() ?? "";
            // Only a plain name is a file name: an expression with operators has no one text.
            return (licence.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.') ? licence : "", copyright);
        }
        catch (System.Xml.XmlException)
        {
            return ("", "");
        }
    }

    private static IEnumerable<string> NoticeFiles(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !BinaryFolders.Contains(Path.GetRelativePath(folder, f).Replace('\\', '/').Split('/')[0], StringComparer.OrdinalIgnoreCase))
            .Where(f => IsNoticeName(Path.GetFileName(f)))
            .Order(StringComparer.Ordinal);
    }

    internal static bool IsNoticeName(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name).ToUpperInvariant().Replace("_", "-", StringComparison.Ordinal);
        var extension = Path.GetExtension(name).ToLowerInvariant();
        if (extension is not ("" or ".txt" or ".md")) return false;
        return stem is "LICENSE" or "LICENCE" or "NOTICE" or "NOTICES" or "COPYING" or "COPYRIGHT" or "THIRD-PARTY-NOTICES" or "THIRDPARTYNOTICES";
    }

    private static bool Matches(string pattern, string id)
    {
        var star = pattern.IndexOf('*', StringComparison.Ordinal);
        if (star < 0) return string.Equals(pattern, id, StringComparison.OrdinalIgnoreCase);
        return id.StartsWith(pattern[..star], StringComparison.OrdinalIgnoreCase) && id.EndsWith(pattern[(star + 1)..], StringComparison.OrdinalIgnoreCase)
            && id.Length >= pattern.Length - 1;
    }

    /// <summary>
    /// The native libraries in an archive's notices with no licence text: each must be listed
    /// ("native library NAME: PACKAGE VERSION") and that package's section must hold text.
    /// </summary>
    public static IEnumerable<string> Unlicensed(string notices, IEnumerable<string> nativeLibraries)
    {
        var lines = notices.ReplaceLineEndings("\n").Split('\n');
        foreach (var library in nativeLibraries)
        {
            var listed = lines.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(NativeLine + library + ": ", StringComparison.Ordinal));
            if (listed is null)
            {
                yield return library;
                continue;
            }
            var heading = listed[(NativeLine.Length + library.Length + 2)..];
            var at = Array.FindIndex(lines, l => l == heading);
            // The heading, its underline, then text up to the next section.
            var body = at < 0 ? [] : lines.Skip(at + 2).TakeWhile(l => l != Separator).Where(l => l.Trim().Length > 0).ToList();
            if (body.Count == 0) yield return library;
        }
    }
}
