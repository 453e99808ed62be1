namespace Seafloor.Game.Tuning;

/// <summary>What a tuning document would do in the game: the values it would apply and every fault found, by path.</summary>
public sealed class ConfigCheckReport
{
    public string Kind { get; internal set; } = "document";
    public List<string> Applied { get; } = new();
    public List<DocumentProblem> Problems { get; } = new();
    public bool Passed => Problems.Count == 0;
}
