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
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public (int Code, string Out, string Err) Run(params string[] args) => Once(args);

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
