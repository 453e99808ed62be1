using System.Diagnostics;
using System.Globalization;

namespace Seafloor.Long.Tests.State;

/// <summary>One save-loop child of a pair started on one folder at once; its output is read one line at a time.</summary>
internal sealed class RacingChild : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private Task<string?> _next;

    public RacingChild(string dataFolder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WritingChild.AssemblyPath());
        start.ArgumentList.Add(dataFolder);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the writing loop did not start");
        _next = _process.StandardOutput.ReadLineAsync();
    }

    /// <summary>Completes with the next announced save, or null once the child has ended.</summary>
    public Task<string?> NextLine => _next;

    /// <summary>True once the child has announced a save not yet taken.</summary>
    public bool HasAnnounced => _next.IsCompletedSuccessfully && _next.GetAwaiter().GetResult() is not null;

    public async Task<int?> TakeLine()
    {
        var line = await _next.WaitAsync(Patience);
        if (line is null) return null;
        _next = _process.StandardOutput.ReadLineAsync();
        return int.Parse(line, CultureInfo.InvariantCulture);
    }

    public async Task<(int Code, string Stderr)> Ended()
    {
        await _process.WaitForExitAsync().WaitAsync(Patience);
        return (_process.ExitCode, await _process.StandardError.ReadToEndAsync());
    }

    /// <summary>SIGKILL: no handler runs, the kernel alone lets go of the folder's lock.</summary>
    public async Task Kill()
    {
        _process.Kill();
        await _process.WaitForExitAsync().WaitAsync(Patience);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
