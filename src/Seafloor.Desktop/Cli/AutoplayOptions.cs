/*
 * Ties the two options of a bot-played run to the root command and the run options: AddTo
 * registers them with their checks before parsing, and the instance it returns keeps the option
 * objects Apply needs to look their values up.
 */
using System.CommandLine;

namespace Seafloor.Desktop.Cli;

/// <summary>The options of an unattended run: a bot plays, for a number of levels.</summary>
public sealed class AutoplayOptions
{
    public const int MaxLevels = 100_000;

    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A bot plays: it swims to what lies around, avoids urchins and presses the screens' buttons" };
    private readonly Option<int?> _levels = new("--levels") { Description = "With --autoplay, stop once this many levels have been left", HelpName = "N" };

    public static AutoplayOptions AddTo(RootCommand root)
    {
        var o = new AutoplayOptions();
        root.Options.Add(o._autoplay);
        root.Options.Add(o._levels);
        CommandLine.Check(o._levels, n =>
            n is { } v && (v < 1 || v > MaxLevels) ? $"--levels must be a whole number from 1 to {MaxLevels}, not {v}" : null);
        // The rule spans two options, so it sits on the command, not on either option.
        root.Validators.Add(result =>
        {
            bool autoplay;
            int? levels;
            // GetValue throws when a value did not parse; that error is already recorded, so this
            // rule adds none.
            try
            {
                autoplay = result.GetValue(o._autoplay);
                levels = result.GetValue(o._levels);
            }
            catch (InvalidOperationException)
            {
                return;
            }
            if (levels is not null && !autoplay) result.AddError("--levels needs --autoplay");
        });
        return o;
    }

    public RunOptions Apply(ParseResult parse, RunOptions options) => options with
    {
        Autoplay = parse.GetValue(_autoplay),
        Levels = parse.GetValue(_levels),
    };
}
