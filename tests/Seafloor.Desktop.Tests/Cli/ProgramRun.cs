using System.Diagnostics;
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

/// <summary>The program run in-process, as its command line would run it, with a data folder of its own.</summary>
internal sealed class ProgramRun : IDisposable
{
    public string DataDir { get; } = NewFolder();

    /// <summary>A fresh folder path under the temporary folder, not created.</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));

    /// <summary>One run with exactly these arguments (they say which data folder, if any).</summary>
    public static (int Code, string Out, string Err) Once(params string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var code = CommandLine.Run(args, stdout, stderr);
            // A program another test starts at the moment a run here lets go of its data folder
            // holds a copy of the folder's lock until that program is under way (every open file
            // is copied into it), and the next run on the folder (a restart, a second run of the
            // test) can find it still held for that moment. Only this test process starts
            // programs beside the game like that; the run is tried again, as a person would.
            if (code != CommandLine.UsageError || attempt == 5 || !stderr.ToString().Contains("is in use by another copy of the game", StringComparison.Ordinal))
                return (code, stdout.ToString(), stderr.ToString());
            SpinWait.SpinUntil(() => false, TimeSpan.FromMilliseconds(100));
        }
    }

    public (int Code, string Out, string Err) Run(params string[] args) => Once(args);

    /// <summary>
    /// One run as a process of its own, with these environment variables over the test's: what
    /// the program reads from its environment is set there, never in the test's own process,
    /// whose other tests run at the same time.
    /// </summary>
    public static (int Code, string Out, string Err) InProcessOfItsOwn(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        InProcessOfItsOwnIn(Path.GetTempPath(), environment, args);

    /// <summary>As <see cref="InProcessOfItsOwn"/>, started in <paramref name="workingDirectory"/>.</summary>
    public static (int Code, string Out, string Err) InProcessOfItsOwnIn(string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "seafloor.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // A run that names no folders of its own keeps its files in the test run's folder, never in the user's.
        var home = Path.Combine(Path.GetTempPath(), "xdg-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, folder) in new[] { ("XDG_DATA_HOME", "share"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache"), ("XDG_STATE_HOME", "state") })
            start.Environment[name] = Path.Combine(home, folder);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within two minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A headless run on this data folder; the arguments come first.</summary>
    public (int Code, string Out, string Err) Headless(params string[] args) =>
        Run(["--headless", "--data-dir", DataDir, .. args]);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
