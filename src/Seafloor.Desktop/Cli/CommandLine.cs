/*
 * Turns the command line into one run of the game and its exit code. Run builds the command tree,
 * parses the arguments and stops at the first problem; otherwise it invokes the root action set up
 * in Build. That action settles the remote tuning address, fills RunOptions, lets the window,
 * autoplay and play-record groups amend them in turn, and hands them to one runner. Values are
 * checked in two places: option validators during parsing, and the action for what depends on the
 * environment or on a replay.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Seafloor.Desktop.Hosting;
using Seafloor.Engine.Files;
using Seafloor.Services.Ads;
using Seafloor.Services.Analytics;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Cli;

/// <summary>The game's program: the window by default, a headless run on request; the operator tools are seafloor-tools.</summary>
public static class CommandLine
{
    /// <summary>
    /// Returned for arguments that do not parse, for choices the root action refuses, and for a
    /// data folder already in use. Other file and access failures give 1 instead.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>The line after a usage problem, instead of the whole usage.</summary>
    public const string SeeHelp = "seafloor: see --help";

    /// <summary>
    /// Both writers fall back to the console when null and are passed on to the commands and
    /// runners, so a caller that supplies its own receives their messages.
    /// </summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        // Checked before Invoke, so the root action can count on values that passed their
        // validators.
        if (result.Errors.Count > 0)
        {
            // One line names the first problem; the rest of the usage is one --help away.
            var more = result.Errors.Count > 1 ? $" (and {result.Errors.Count - 1} more)" : "";
            // The message is flattened to one line and loses its final full stop so that the count
            // can follow it: three errors print the first and " (and 2 more)".
            stderr.WriteLine($"seafloor: {Friendly(result.Errors[0].Message).ReplaceLineEndings(" ").TrimEnd('.')}{more}");
            stderr.WriteLine(SeeHelp);
            return UsageError;
        }
        try
        {
            // The library's own exception handler is switched off so that failures in a runner
            // reach the catches below. Exceptions of other kinds leave Run.
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine($"seafloor: {e.Message}; close it first, or give this one its own --data-dir");
            return UsageError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"seafloor: {e.Message}");
            return 1;
        }
    }

    // The parser says "Cannot parse argument 'VALUE' for option 'NAME' as expected type 'TYPE'.";
    // it is read by hand, which keeps a whole expression engine out of the native program.
    private static string Friendly(string message)
    {
        const string head = "Cannot parse argument '", forOption = "' for option '", asType = "' as expected type '";
        if (!message.StartsWith(head, StringComparison.Ordinal)) return message;
        // Both markers are searched from the end, because the value is the user's own text and may
        // contain the same words. The option marker must lie before the type marker.
        var typeAt = message.LastIndexOf(asType, StringComparison.Ordinal);
        var optionAt = typeAt < 0 ? -1 : message.LastIndexOf(forOption, typeAt, StringComparison.Ordinal);
        // Covers a missing marker (-1) as well as one inside the head; the parser's message is
        // then passed on unchanged.
        if (optionAt < head.Length) return message;
        var value = message[head.Length..optionAt];
        var option = message[(optionAt + forOption.Length)..typeAt];
        var type = message[(typeAt + asType.Length)..];
        // Contains is enough because the type may be wrapped in a nullable and still carries the
        // closing quote. For --seed abc, a type text holding Int32 gives "--seed expects a whole
        // number, not 'abc'".
        var wanted = type.Contains("Int32") || type.Contains("Int64") ? "a whole number"
            : type.Contains("Double") || type.Contains("Single") ? "a number"
            : "a value of another kind";
        return $"{option} expects {wanted}, not '{value}'";
    }

    /// <summary>Adds a check of an option's value; a value that did not even parse is reported by the parser itself.</summary>
    public static void Check<T>(Option<T> option, Func<T?, string?> problem)
    {
        // The problem function returns null for a good value and the error text for a bad one. It
        // may itself be handed null, which the checks in Build accept.
        option.Validators.Add(result =>
        {
            T? value;
            try
            {
                value = result.GetValueOrDefault<T>();
            }
            catch (InvalidOperationException)
            {
                // Reading a value that failed to convert throws; returning here keeps the user
                // from getting a second error for the same mistake.
                return;
            }
            if (problem(value) is { } message) result.AddError(message);
        });
    }

    /// <summary>
    /// Creates the options with their validators, then the root command, then the action that
    /// closes over them all.
    /// </summary>
    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, bots, servers)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "One folder for the save, preferences, the cache, the log and the rest (see Folders below)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, for repeatable runs" };
        var maxSeconds = new Option<double?>("--max-seconds") { Description = "Stop after this many seconds of game time" };
        var ads = new Option<string>("--ads")
        {
            Description = "Simulated advertisements: on, off, nofill (no ad ever loads) or fail (the ad services fail to start)",
            DefaultValueFactory = _ => "on",
        };
        var remoteConfig = new Option<string?>("--remote-config") { Description = $"Address of the remote tuning (else ${RemoteConfigAddress.EnvironmentVariable}; none plays offline)" };
        // Sees only an address given as an option; one from the environment is checked in the root
        // action.
        remoteConfig.Validators.Add(r => { if (RemoteConfigAddress.Problem(r.GetValueOrDefault<string?>(), "--remote-config") is { } problem) r.AddError(problem); });
        var analyticsEndpoint = new Option<string?>("--analytics-endpoint")
        {
            Description = "Send analytics rows to this collector (an HTTP insert interface taking JSONEachRow), once the player allows it",
        };
        analyticsEndpoint.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (value is not null && AnalyticsEndpoint.Parse(value, out var why) is null)
                r.AddError($"--analytics-endpoint cannot be {TextExcerpt.Of(value, 80)}: {why}");
        });

        Check(dataDir, value =>
            value is null ? null
            : value.Trim().Length == 0 ? "--data-dir needs a folder path"
            : DataFolder.NotAFolder(value) is { } what ? $"--data-dir {value} {what}"
            : null);
        // Written as a negated test so that NaN fails too: 0, -5, NaN and infinity are refused,
        // while 0.5 passes.
        Check(maxSeconds, s =>
            s is { } v && !(v > 0 && double.IsFinite(v)) ? $"--max-seconds must be a positive number of seconds, not {v}" : null);

        ads.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // Uses the same parser as the root action, so a word accepted here also has a mode
            // there.
            if (ParseAdsMode(value) is null) r.AddError($"--ads must be one of on, off, nofill, fail, not '{value}'");
        });

        var root = new RootCommand("Seafloor: swim over an endless sea floor and collect what lies there.")
        {
            headless, dataDir, seed, maxSeconds,
            ads,
        };
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion(stdout);
        HelpFooter.AddTo(root);
        root.Subcommands.Add(MovedToTools.Build("report", $"Moved to {MovedToTools.Program}", stderr));
        root.Options.Add(remoteConfig);
        root.Options.Add(analyticsEndpoint);
        root.Subcommands.Add(MovedToTools.Build("config", $"Moved to {MovedToTools.Program}", stderr, sub: "check"));
        // Each group puts its own options on the root now and reads them back in its Apply call
        // inside the action.
        var window = WindowOptions.AddTo(root);
        var autoplay = AutoplayOptions.AddTo(root);
        var play = PlayRecordOptions.AddTo(root);
        root.SetAction(parse =>
        {
            // A replay plays the tuning its recording holds and asks no server: the environment's
            // address is not its to use, and one given for it says the replay is misunderstood.
            var replaying = play.Replaying(parse);
            // Only an address typed on the command line is an error for a replay; one in the
            // environment is quietly passed over by the null below.
            if (replaying && parse.GetValue(remoteConfig) is not null)
            {
                stderr.WriteLine("seafloor: --replay plays the remote tuning its recording holds; leave out --remote-config");
                return UsageError;
            }
            // The option wins over the environment, and a replay gets neither.
            var address = replaying ? null : parse.GetValue(remoteConfig) ?? RemoteConfigAddress.FromEnvironment();
            // An address from the environment has met no validator yet, so it is checked before
            // Parse uses it. The error therefore names the variable.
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
                Ads = ParseAdsMode(parse.GetValue(ads)) ?? AdsMode.On,
                RemoteConfig = address is null ? null : RemoteConfigAddress.Parse(address),
                AnalyticsEndpoint = parse.GetValue(analyticsEndpoint) is { } endpoint ? AnalyticsEndpoint.Parse(endpoint, out _) : null,
            };
            // Each Apply takes the options so far and returns the ones to go on with, so a later
            // group sees what the earlier ones set. The runner is chosen only after all three.
            options = window.Apply(parse, options);
            options = autoplay.Apply(parse, options);
            options = play.Apply(parse, options);
            // A replay always plays headless: it takes no input but its own.
            if (options.Replay is not null) return ReplayRunner.Run(options, stdout, stderr);
            // The monkey runner needs both flags; with a window, a monkey run goes to WindowRunner
            // like any other.
            if (options.Monkey && options.Headless) return MonkeyRunner.Run(options, stdout, stderr);
            return options.Headless
                ? HeadlessRunner.Run(options, stdout, stderr)
                : WindowRunner.Run(options, stdout, stderr);
        });
        // Runs once the root holds all the options, those of the three groups included; an option
        // added after this call would be missed.
        InvariantNumbers.Apply(root);
        return root;
    }

    /// <summary>
    /// Ignores case and surrounding blanks, so " NoFill " is accepted. Null and unknown words give
    /// null, which the validator reports as an error.
    /// </summary>
    private static AdsMode? ParseAdsMode(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "on" => AdsMode.On,
        "off" => AdsMode.Off,
        "nofill" => AdsMode.NoFill,
        "fail" => AdsMode.Fail,
        _ => null,
    };
}
