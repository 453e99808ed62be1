using System.CommandLine;
using Seafloor.Content;
using Seafloor.Content.Templates;
using Seafloor.Engine.Platform;
using Seafloor.Game.Config;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Tools.Config;

/// <summary>
/// <c>seafloor-tools config check FILE</c>: an operator tries a tuning change before publishing it.
/// Prints what each level and character would get, then every fault by path; exit 0 when the
/// game would apply the document as written, 1 otherwise.
/// </summary>
public static class ConfigCheckCommand
{
    public const int Failure = 1;

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var file = new Argument<string>("FILE") { Description = "A remote-config document, or a level-data or player-control document" };
        var check = new Command("check", "Read a tuning document as the game would and show what it would apply") { file };
        check.SetAction(parse => Run(parse.GetValue(file)!, stdout, stderr, GameContent.ResourceFolder));
        return new Command("config", "Remote tuning tools") { check };
    }

    public static int Run(string path, TextWriter stdout, TextWriter stderr, string resourceFolder)
    {
        if (ReadDocument(path, out var problem) is not { } bytes)
        {
            stderr.WriteLine($"seafloor-tools config check: {problem}");
            return Failure;
        }
        var resources = new ResourceLibrary();
        resources.AddTextFolder(resourceFolder);
        var levels = ReadBuiltIn(resources, RemoteConfigManager.LevelDataResource, TuningDocumentReader.ReadLevelData, stderr);
        var players = ReadBuiltIn(resources, RemoteConfigManager.PlayersControlResource, TuningDocumentReader.ReadPlayersControl, stderr);
        if (levels is null || players is null) return Failure;

        // Without a running game the collectible templates are not built; the game's own list of them says what each is worth.
        var report = ConfigCheck.Run(bytes, levels, players, WorthOf);

        stdout.WriteLine($"{path}: {report.Kind}");
        foreach (var line in report.Applied) stdout.WriteLine("  " + line);
        foreach (var fault in report.Problems) stdout.WriteLine("  fault: " + Shown(fault));
        stdout.WriteLine(report.Passed
            ? "OK: the game would apply this as shown"
            : $"{report.Problems.Count} fault{(report.Problems.Count == 1 ? "" : "s")}: the game would correct or refuse what is listed");
        return report.Passed ? 0 : Failure;
    }

    /// <summary>A fault as a line: its path, the level that path points into, then what is wrong.</summary>
    public static string Shown(DocumentProblem fault) =>
        fault.Path.Length == 0 ? fault.Message
        : LevelOfPath.Of(fault.Path) is { } level ? $"{fault.Path} (level {level}): {fault.Message}"
        : $"{fault.Path}: {fault.Message}";

    public static int? WorthOf(string name)
    {
        foreach (var (known, value, _) in CollectibleTemplates.All)
            if (known == name) return value;
        return null;
    }

    /// <summary>The file's bytes as they are: the game's own reader decides what they hold, as it would for a served body.</summary>
    private static byte[]? ReadDocument(string path, out string problem)
    {
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = $"{path} is a folder, not a file"; return null; }
            if (!File.Exists(path)) { problem = $"no file {path}"; return null; }
            return AtomicFile.ReadBounded(path, HttpRemoteConfigService.MaxBodyBytes);
        }
        catch (InvalidDataException e)
        {
            problem = $"{path}: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {e.Message}";
        }
        return null;
    }

    private static T? ReadBuiltIn<T>(ResourceLibrary resources, string name, Func<string, DocumentReadResult<T>> read, TextWriter stderr) where T : class
    {
        if (resources.LoadText(name) is not { } text)
        {
            stderr.WriteLine($"seafloor-tools config check: the built-in resource \"{name}\" is missing beside the program");
            return null;
        }
        var result = read(text);
        if (result.Record is null)
            stderr.WriteLine($"seafloor-tools config check: the built-in resource \"{name}\" cannot be read: {result.Errors[0]}");
        return result.Record;
    }
}
