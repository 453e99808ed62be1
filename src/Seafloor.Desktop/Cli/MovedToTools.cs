using System.CommandLine;

namespace Seafloor.Desktop.Cli;

/// <summary>
/// The operator commands the game once carried (<c>report</c>, <c>config check</c>): they live in
/// the operator program now, so the player's download holds only the game. Whatever follows the
/// old command, the answer is one line saying where it went, and a usage exit.
/// </summary>
public static class MovedToTools
{
    public const string Program = "seafloor-tools";

    public static string Line(string command) =>
        $"seafloor: {command} is an operator tool now: run {Program} {command} (it comes in the {Program} archive)";

    public static Command Build(string name, string description, TextWriter stderr, string? sub = null)
    {
        var command = new Command(sub ?? name, description) { TreatUnmatchedTokensAsErrors = false };
        var rest = new Argument<string[]>("ARGS") { Arity = ArgumentArity.ZeroOrMore, Hidden = true };
        command.Arguments.Add(rest);
        command.SetAction(_ =>
        {
            stderr.WriteLine(Line(sub is null ? name : $"{name} {sub}"));
            return CommandLine.UsageError;
        });
        if (sub is null) return command;
        var parent = new Command(name, description) { command };
        parent.SetAction(_ =>
        {
            stderr.WriteLine(Line($"{name} {sub}"));
            return CommandLine.UsageError;
        });
        return parent;
    }
}
