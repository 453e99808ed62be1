using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Levels;

/// <summary>
/// What the top of the screen says about the level: its number, on a bonus level the time
/// left where a normal level shows its target (the bonus has none to reach), and a line
/// beneath the bar on a bonus or transition level saying how it ends. Texts change only
/// when what they show does, so a steady frame writes nothing.
/// </summary>
public sealed class LevelBanner : Component
{
    public UiText? levelText;
    public UiText? targetText;
    public UiText? noteText;

    private int _shownLevel = -1;
    private int _shownSeconds = -1;
    private int _shownNote = -1;
    private readonly string[] _transitionNotes = new string[(int)LevelManager.TransitionSeconds + 2];

    protected override void OnCreated()
    {
        for (var i = 0; i < _transitionNotes.Length; i++)
            _transitionNotes[i] = $"A short stop: the next level comes by itself in {i} s";
    }

    public const string BonusNote = "Bonus level: collect all you can before the time runs out";

    protected override void OnFrame()
    {
        if (LevelManager.Instance is not { } sequence || Level.Instance is not { IsAlive: true } level) return;
        if (levelText is not null && sequence.nextLevelNumber != _shownLevel)
        {
            _shownLevel = sequence.nextLevelNumber;
            levelText.Text = "Level " + _shownLevel.ToString(CultureInfo.InvariantCulture);
            _shownSeconds = -1;
        }

        var note = 0;
        if (level.isBonusLevel)
        {
            note = 1;
            var left = CountdownTimer.Instance is { } timer ? (int)MathF.Ceiling(MathF.Max(0f, timer.valueToCountdown)) : 0;
            if (targetText is not null && left != _shownSeconds)
            {
                _shownSeconds = left;
                targetText.Text = CountdownTimer.Format(left / 60, left % 60);
            }
        }
        else if (sequence.TransitionEndsAt is { } ends)
        {
            note = 2 + Math.Clamp((int)Math.Ceiling(ends - World.Time.Now), 0, _transitionNotes.Length - 1);
        }
        if (noteText is null || note == _shownNote) return;
        _shownNote = note;
        noteText.Text = note switch
        {
            0 => string.Empty,
            1 => BonusNote,
            _ => _transitionNotes[note - 2],
        };
    }
}
