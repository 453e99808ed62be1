using Seafloor.Desktop.Cli;

namespace Seafloor.Tools.Tests.Cli;

/// <summary>A data folder of its own that the game's program plays in, headless, for the tools to read afterwards.</summary>
internal sealed class PlayedStore : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "seafloor-tools-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A headless game run on this folder; fails the test when the game does not exit 0.</summary>
    public void Play(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(["--headless", "--data-dir", DataDir, .. args], stdout, stderr);
        Assert.True(code == 0, $"the game exited {code}: {stderr}");
    }

    public void PlayTwoLevels() => Play("--autoplay", "--levels", "2", "--seed", "1", "--max-seconds", "900");

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
