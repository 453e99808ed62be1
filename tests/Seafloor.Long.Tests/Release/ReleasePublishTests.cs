using Seafloor.TestKit;
using System.Diagnostics;

namespace Seafloor.Long.Tests.Release;

/// <summary>
/// The trimmed programs (the game and the operator tools) are what the Windows and macOS downloads
/// ship, the native ones the Linux downloads. The trimmer and the native compiler see what the ordinary build's analyzers pass
/// over (a value whose type they cannot follow, code behind a guard one of them drops), so both
/// run here, where every landing runs them, and not only in the release check.
/// </summary>
public sealed class ReleasePublishTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-publish-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task The_trimmed_program_publishes_with_no_trimming_warning() =>
        await PublishesCleanly("Seafloor.Desktop", "seafloor", "-p:PublishTrimmed=true", "--self-contained");

    [NativeToolchainFact]
    public async Task The_native_program_compiles_ahead_of_time_with_no_trimming_or_aot_warning() =>
        await PublishesCleanly("Seafloor.Desktop", "seafloor", "-p:PublishAot=true");

    [Fact]
    public async Task The_trimmed_tools_publish_with_no_trimming_warning() =>
        await PublishesCleanly("Seafloor.Tools", "seafloor-tools", "-p:PublishTrimmed=true", "--self-contained");

    [NativeToolchainFact]
    public async Task The_native_tools_compile_ahead_of_time_with_no_trimming_or_aot_warning() =>
        await PublishesCleanly("Seafloor.Tools", "seafloor-tools", "-p:PublishAot=true");

    private async Task PublishesCleanly(string project, string program, params string[] kind)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            WorkingDirectory = RepositoryRoot.Path,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
                 {
                     "publish", $"src/{project}/{project}.csproj", "-c", "Release", "-r", "linux-x64",
                     "-p:TreatWarningsAsErrors=true", "-p:TrimmerSingleWarn=false", "-p:DebugType=none",
                     "-o", Path.Combine(_folder, "out"),
                 }.Concat(kind))
            start.ArgumentList.Add(a);
        // Its own intermediate folders: the test must not disturb the build it runs from.
        start.Environment["SEAFLOOR_ARTIFACTS"] = Path.Combine(_folder, "artifacts");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        // No compiler server either: one started from here would keep this run's temp folder,
        // which goes when the run ends, for the builds that come to it after.
        start.ArgumentList.Add("-p:UseSharedCompilation=false");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(8));
        await process.WaitForExitAsync(limit.Token);
        var lines = (await output + await stderr).Split('\n');
        var flagged = lines.Where(l => l.Contains(" IL2", StringComparison.Ordinal) || l.Contains(" IL3", StringComparison.Ordinal)).Distinct().Take(10).ToArray();
        Assert.True(process.ExitCode == 0 && flagged.Length == 0,
            $"exit {process.ExitCode}\n{string.Join('\n', flagged.Length > 0 ? flagged : lines.Where(l => l.Contains("error", StringComparison.Ordinal)).Distinct().Take(10))}");
        Assert.True(File.Exists(Path.Combine(_folder, "out", program)));
    }
}
