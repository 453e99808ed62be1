using System.Diagnostics;
using Seafloor.Desktop.Window;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>An install with the window library missing: the window run says so in one line, no stack trace.</summary>
public sealed class MissingWindowLibraryTests
{
    [Fact]
    public async Task A_window_run_without_the_window_library_ends_with_one_line()
    {
        // The run's own temp folder; the game's files as they are built, all but the window library.
        var scratch = Directory.CreateTempSubdirectory("seafloor-nolib-").FullName;
        var game = Directory.CreateDirectory(Path.Combine(scratch, "game")).FullName;
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        foreach (var folder in (string[])["Resources", Path.Combine("runtimes", "linux-x64", "native")])
        {
            var from = Path.Combine(AppContext.BaseDirectory, folder);
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(file).Contains("raylib", StringComparison.Ordinal)) continue;
                var to = Path.Combine(game, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = scratch };
        foreach (var a in (string[])[Path.Combine(game, "seafloor.dll"), "--data-dir", Path.Combine(scratch, "data")]) start.ArgumentList.Add(a);
        // No display either: the library is looked for before the display is.
        start.Environment["DISPLAY"] = ":0.987";
        using var process = Process.Start(start)!;
        var errRead = process.StandardError.ReadToEndAsync();
        var outputRead = process.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(patience.Token);
        var (err, output) = (await errRead, await outputRead);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEqual(0, process.ExitCode);
        Assert.True(lines.Length == 1 && lines[0].Contains(GameWindow.NoLibrary, StringComparison.Ordinal), $"stderr:\n{err}\nstdout:\n{output}");
    }
}
