using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

/// <summary>The program run in-process, as its command line would run it, with a data folder of its own.</summary>
internal sealed class ProgramRun : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));

    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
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
