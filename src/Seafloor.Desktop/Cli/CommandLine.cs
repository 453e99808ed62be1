using System.CommandLine;
using System.CommandLine.Parsing;
using Seafloor.Desktop.Hosting;

namespace Seafloor.Desktop.Cli;

/// <summary>The one program: the game by default, a headless run on request, operator tools as subcommands.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine($"seafloor: {error.Message}");
            stderr.WriteLine("Usage: seafloor [options]   (seafloor --help lists them)");
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, bots, servers)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences, caches and the log" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, for repeatable runs" };
        var maxSeconds = new Option<double?>("--max-seconds") { Description = "Stop after this many seconds of game time" };
        var remoteConfig = new Option<string?>("--remote-config") { Description = $"Address of the remote tuning (else ${RemoteConfigAddress.EnvironmentVariable}; none plays offline)" };
        remoteConfig.Validators.Add(r => { if (RemoteConfigAddress.Problem(r.GetValueOrDefault<string?>(), "--remote-config") is { } problem) r.AddError(problem); });

        dataDir.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (value is null) return;
            if (value.Trim().Length == 0) r.AddError("--data-dir needs a folder path");
            else if (File.Exists(value)) r.AddError($"--data-dir {value} is a file, not a folder");
        });
        maxSeconds.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is { } s && !(s > 0 && double.IsFinite(s)))
                r.AddError($"--max-seconds must be a positive number of seconds, not {s}");
        });

        var root = new RootCommand("Seafloor: swim over an endless sea floor and collect what lies there.")
        {
            headless, dataDir, seed, maxSeconds,
        };
        root.Options.Add(remoteConfig);
        root.Subcommands.Add(ConfigCheckCommand.Build(stdout, stderr));
        root.SetAction(parse =>
        {
            var address = parse.GetValue(remoteConfig) ?? RemoteConfigAddress.FromEnvironment();
            if (RemoteConfigAddress.Problem(address, RemoteConfigAddress.EnvironmentVariable) is { } addressProblem)
            {
                stderr.WriteLine($"seafloor: {addressProblem}");
                return UsageError;
            }
            var options = new RunOptions
            {
                Headless = parse.GetValue(headless),
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                MaxSeconds = parse.GetValue(maxSeconds),
                RemoteConfig = address is null ? null : RemoteConfigAddress.Parse(address),
            };
            return options.Headless
                ? HeadlessRunner.Run(options, stdout, stderr)
                : WindowRunner.Run(options, stdout, stderr);
        });
        return root;
    }
}
