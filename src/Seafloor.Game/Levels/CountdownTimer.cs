using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Levels;

/// <summary>
/// Counts the bonus level's time down while the designated level is a bonus level and shows
/// what is left as minutes and seconds. Every bonus level starts it afresh, and it waits
/// while any screen that holds it (a panel, the rating prompt, a menu) is open.
/// </summary>
public sealed class CountdownTimer : Component
{
    public static CountdownTimer? Instance => World.Designated<CountdownTimer>();

    public float valueToCountdown = 30f;
    public UiText? timerText;

    private float _startValue;
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;

    /// <summary>The time a bonus level starts with: the value set on the component.</summary>
    public float StartValue => _startValue;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
        _startValue = valueToCountdown;
    }

    /// <summary>Back to the full time, for a bonus level that is just being set up.</summary>
    public void Restart()
    {
        valueToCountdown = _startValue;
        DisplayTime(valueToCountdown);
    }

    protected override void OnFrame()
    {
        if (Level.Instance is not { isBonusLevel: true }) return;
        // The player plays against this clock; while a screen covers play it waits.
        if (World.Ui.Screens.IsHeld(ScreenHold.Countdown)) return;
        if (valueToCountdown > 0) valueToCountdown -= World.Time.FrameTime;
        else valueToCountdown = 0;
        DisplayTime(valueToCountdown);
    }

    /// <summary>Shows the next whole second while time runs, and 00:00 once it is up.</summary>
    public void DisplayTime(float timeToDisplay)
    {
        var s = timeToDisplay <= 0 ? 0f : timeToDisplay + 1;
        var minutes = (int)MathF.Floor(s / 60);
        var seconds = (int)MathF.Floor(s % 60);
        // Only a change of the shown pair makes a new string, so a running countdown stays allocation-free between seconds.
        if (minutes == _shownMinutes && seconds == _shownSeconds && timerText?.Text.Length > 0) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        if (timerText is not null) timerText.Text = Format(minutes, seconds);
    }

    public static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
