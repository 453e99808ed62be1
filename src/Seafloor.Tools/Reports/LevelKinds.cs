using System.Globalization;
using Seafloor.Content.Templates;
using Seafloor.Game.Levels;

namespace Seafloor.Tools.Reports;

/// <summary>
/// Levels a player does not complete in the usual way, and why, so the report can say so under
/// the table: a transition level (each stage's first after the first stage) moves on by itself
/// after a pause, and a bonus level whose time runs out pays and moves on; neither raises a
/// completion, so their rows show few or none.
/// </summary>
public static class LevelKinds
{
    /// <summary>True for a level (as the player numbers it) the sequence leaves by itself.</summary>
    public static bool IsTransition(int level) => level > 1 && (level - 1) % LevelTemplates.StageLength == 0;

    public static bool IsBonus(int level) => level >= 1 && Array.IndexOf(LevelTemplates.BonusLevels, (level - 1) % LevelTemplates.Count) >= 0;

    /// <summary>The lines naming the report's transition and bonus levels; none when it has neither.</summary>
    public static IEnumerable<string> Notes(IReadOnlyCollection<int> levels)
    {
        var transitions = levels.Where(IsTransition).Order().ToList();
        if (transitions.Count > 0)
            yield return $"{Named(transitions)} {(transitions.Count == 1 ? "is a transition level" : "are transition levels")}: the game moves on by itself after "
                         + $"{LevelManager.TransitionSeconds.ToString(CultureInfo.InvariantCulture)} s, so completions stay at 0; the players who go on show as starts of the next level.";
        var bonuses = levels.Where(IsBonus).Order().ToList();
        if (bonuses.Count > 0)
            yield return $"{Named(bonuses)} {(bonuses.Count == 1 ? "is a bonus level" : "are bonus levels")}: when the countdown runs out first, the bonus is paid "
                         + "and the next level follows without a completion.";
    }

    private static string Named(List<int> levels) =>
        (levels.Count == 1 ? "Level " : "Levels ") + string.Join(", ", levels.Select(l => l.ToString(CultureInfo.InvariantCulture)));
}
